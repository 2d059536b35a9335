/*
 * Runs DemoWorld.WriteAll on the given folder and exits with 0 when done, 1 on a file error, 2 on
 * bad usage.
 */
using WorldAssets;

if (args.Length != 2 || args[0] != "--out")
{
    Console.Error.WriteLine("usage: WorldAssets --out DIR   (writes the world preview's assets under DIR/" + DemoWorld.Folder + ")");
    return 2;
}
try
{
    // The count includes unchanged files, which WriteAll leaves untouched.
    var written = DemoWorld.WriteAll(args[1]);
    Console.WriteLine($"WorldAssets: {written} files into {Path.Combine(args[1], DemoWorld.Folder)}");
    return 0;
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("WorldAssets: " + ex.Message);
    return 1;
}
