using BundleBuilder;

if (args.Any(a => a is "--help" or "-help" or "-h"))
{
    Console.WriteLine(BuildOptions.Usage);
    return 0;
}
var options = BuildOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine("BundleBuilder: " + error);
    Console.Error.WriteLine(BuildOptions.Usage);
    return 2;
}
return PackageBuild.Run(options, Console.Out);
