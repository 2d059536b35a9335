using System.Globalization;
using CityTiles;

const string usage = "usage: CityTiles --out DIR [--tiles N (16)] [--tile-size UNITS (40)] [--load-range TILES (2)] [--unload-range TILES (3)] [--park-columns N (0)]";
if (args.Any(a => a is "--help" or "-help" or "-h"))
{
    Console.WriteLine(usage);
    return 0;
}
string? output = null;
int tiles = 16, size = 40, load = 2, unload = 3, park = 0;
for (var i = 0; i < args.Length; i++)
{
    if (i + 1 >= args.Length)
    {
        Console.Error.WriteLine($"CityTiles: {args[i]} needs a value\n{usage}");
        return 2;
    }
    var value = args[++i];
    var number = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n);
    switch (args[i - 1])
    {
        case "--out": output = value; continue;
        case "--tiles" when number: tiles = n; continue;
        case "--tile-size" when number: size = n; continue;
        case "--load-range" when number: load = n; continue;
        case "--unload-range" when number: unload = n; continue;
        case "--park-columns" when number: park = n; continue;
    }
    Console.Error.WriteLine($"CityTiles: bad option {args[i - 1]} {value}\n{usage}");
    return 2;
}
if (output == null)
{
    Console.Error.WriteLine("CityTiles: --out is needed\n" + usage);
    return 2;
}
try
{
    var files = CityWriter.Write(output, tiles, size, load, unload, park);
    Console.WriteLine($"CityTiles: {tiles} x {tiles} tiles of {size} units, {files} files in {output}");
    return 0;
}
catch (Exception ex) when (ex is ArgumentOutOfRangeException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("CityTiles: " + ex.Message);
    return 1;
}
