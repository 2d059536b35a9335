namespace BundleBuilder;

/// <summary>What one run builds: the asset folder, the gameplay module and its key, and the output folders.</summary>
public sealed class BuildOptions
{
    public const string AddressRoot = "Assets/AssetBundle/Lark_Dale/Res/";
    public const string ModuleFolder = "HotUpdateAssembly";

    /// <summary>The usage text of "--help", with the signature format and how openssl reads it.</summary>
    public const string Usage = """
        usage: BundleBuilder [--package NAME] [--assets DIR [--assets DIR...]] [--module DLL --key PEM [--create-key] [--symbols PDB] [--public-key FILE] [--signature FILE]] --out DIR [--out DIR...] [--version V]

          --package NAME      package name (default DefaultPackage)
          --assets DIR        files under it become assets (repeatable; an address given twice is an error)
          --module DLL        the gameplay module, signed with --key
          --key PEM           the publisher's ECDSA P-256 private key (PKCS#8 PEM)
          --create-key        make a key pair at --key when none is there (development builds)
          --symbols PDB       the module's symbols, packed beside it
          --public-key FILE   where the public key (PEM) is written
          --signature FILE    where the module's signature is kept between runs
          --out DIR           an output folder (one or more)
          --version V         package version (default: a digest of the content)
          --help, -h          this text

        The module signature is ECDSA P-256 over SHA-256 in IEEE P1363 form: 64 bytes, r then s, 32 bytes each.
        openssl reads and writes DER instead. To check a signature with openssl:
          r=$(head -c 32 HotUpdate.dll.sig | xxd -p -c 64); s=$(tail -c 32 HotUpdate.dll.sig | xxd -p -c 64)
          printf 'asn1=SEQUENCE:sig\n[sig]\nr=INTEGER:0x%s\ns=INTEGER:0x%s\n' "$r" "$s" > sig.cnf
          openssl asn1parse -genconf sig.cnf -out sig.der -noout
          openssl dgst -sha256 -verify HotUpdatePublicKey.txt -signature sig.der HotUpdate.dll
        To use a signature openssl made (openssl dgst -sha256 -sign key.pem -out sig.der HotUpdate.dll):
          openssl asn1parse -inform DER -in sig.der | awk -F: '/INTEGER/ {print $NF}' \
            | while read h; do printf '%064s' "$h" | tr ' ' 0; done | xxd -r -p > HotUpdate.dll.sig
        """;

    public string PackageName { get; set; } = "DefaultPackage";

    /// <summary>Files under each become assets addressed by <see cref="AddressRoot"/> + their relative path.</summary>
    public List<string> AssetFolders { get; } = new();

    /// <summary>The gameplay module; packed under <see cref="ModuleFolder"/> with its signature.</summary>
    public string? ModulePath { get; set; }

    public string? SymbolsPath { get; set; }

    /// <summary>The publisher's private key (PEM) that signs the module.</summary>
    public string? PrivateKeyPath { get; set; }

    /// <summary>Make a new key pair at <see cref="PrivateKeyPath"/> when no key is there (development builds).</summary>
    public bool CreateKeyWhenMissing { get; set; }

    /// <summary>Where the public key (PEM) is written, for the app's built-in settings.</summary>
    public string? PublicKeyPath { get; set; }

    /// <summary>Where the module's signature is kept between runs; reused while it still verifies.</summary>
    public string? SignaturePath { get; set; }

    public List<string> OutputFolders { get; } = new();

    /// <summary>The package version; null takes a digest of the content.</summary>
    public string? Version { get; set; }

    /// <summary>The options of the command line, or null with the reason in <paramref name="error"/>.</summary>
    public static BuildOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new BuildOptions();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var key = args[i];
            if (key == "--create-key")
            {
                o.CreateKeyWhenMissing = true;
                continue;
            }
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"{key} needs a value";
                return null;
            }
            var value = args[++i];
            switch (key)
            {
                case "--package": o.PackageName = value; break;
                case "--assets": o.AssetFolders.Add(value); break;
                case "--module": o.ModulePath = value; break;
                case "--symbols": o.SymbolsPath = value; break;
                case "--key": o.PrivateKeyPath = value; break;
                case "--public-key": o.PublicKeyPath = value; break;
                case "--signature": o.SignaturePath = value; break;
                case "--out": o.OutputFolders.Add(value); break;
                case "--version": o.Version = value; break;
                default:
                    error = $"unknown option {key}";
                    return null;
            }
        }
        if (o.OutputFolders.Count == 0) error = "at least one --out folder is needed";
        else if (o.AssetFolders.Count == 0 && o.ModulePath == null) error = "nothing to pack: give --assets and/or --module";
        else if (o.ModulePath != null && o.PrivateKeyPath == null) error = "--module needs --key to sign it";
        return error.Length == 0 ? o : null;
    }
}
