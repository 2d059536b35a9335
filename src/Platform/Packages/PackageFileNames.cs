namespace Platform.Packages;

/// <summary>The names of a package's version and manifest files, in the built-in folder, the cache and on the host.</summary>
public static class PackageFileNames
{
    public static string Version(string package) => package + ".version";

    public static string Manifest(string package, string version) => package + "_" + version + ".manifest";
}
