using BundleBuilder;

var options = BuildOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine("BundleBuilder: " + error);
    Console.Error.WriteLine("usage: BundleBuilder [--package NAME] [--assets DIR] [--module DLL --key PEM [--create-key] [--symbols PDB] [--public-key FILE] [--signature FILE]] --out DIR [--out DIR...] [--version V]");
    return 2;
}
return PackageBuild.Run(options, Console.Out);
