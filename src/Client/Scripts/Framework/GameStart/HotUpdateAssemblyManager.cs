using System.Reflection;
using Engine.IO;
using Engine.Logging;
using Engine.Scene;
using Engine.Templates;
using Platform.HotUpdate;

namespace Client.Framework;

/// <summary>
/// Loads the gameplay module out of the resource package, creates its entry object "HotUpdateMain", and calls
/// gameplay methods by type and method name. The module must carry a signature ("HotUpdate.dll.sig" beside it)
/// made with the publisher's key; it is loaded only when the signature verifies against the public key of the
/// built-in settings. Main thread only.
/// </summary>
public sealed class HotUpdateAssemblyManager : Singleton<HotUpdateAssemblyManager>
{
    /// <summary>Built-in resource holding the publisher's public key (PEM).</summary>
    public const string PublicKeyResource = "HotUpdatePublicKey";

    private readonly string _patchedAOTAssemblyRootPath = "Assets/AssetBundle/Lark_Dale/Res/PatchedAOTAssembly";
    private readonly string _hotUpdateAssemblyRootPath = "Assets/AssetBundle/Lark_Dale/Res/HotUpdateAssembly";
    private readonly string _hotUpdateAssemblyName = "HotUpdate.dll";
    private readonly string _hotUpdateSymbolsName = "HotUpdate.pdb";
    private readonly string _hotUpdateMainPath;
    private Assembly? _hotUpdateAssembly;

    public HotUpdateAssemblyManager()
    {
        _hotUpdateMainPath = _hotUpdateAssemblyRootPath + "/HotUpdateMain.prefab";
    }

    /// <summary>The runtime that loads modules; the just-in-time one unless a host sets another.</summary>
    public static IHotUpdateRuntime Runtime { get; set; } = new JitHotUpdateRuntime();

    /// <summary>The public key used to check the module; null reads the built-in settings.</summary>
    public static string? PublicKeyOverride { get; set; }

    public Assembly? HotUpdateAssembly => _hotUpdateAssembly;

    /// <summary>The gameplay modules loaded for the hand-over (the one module once loaded; none before).</summary>
    public IReadOnlyList<Assembly> LoadedModules => _hotUpdateAssembly == null ? Array.Empty<Assembly>() : new[] { _hotUpdateAssembly };

    /// <summary>Takes an assembly already in the process as the gameplay module, without loading or checking it (tests).</summary>
    internal void UseLoadedModule(Assembly module) => _hotUpdateAssembly = module;

    public string HotUpdateAssemblyAddress => _hotUpdateAssemblyRootPath + "/" + _hotUpdateAssemblyName;

    public string HotUpdateMainPath => _hotUpdateMainPath;

    /// <summary>Raised by <see cref="LoadHotUpdateMain"/> right after it created the entry object, before it returns.</summary>
    public event Action<SceneObject>? HotUpdateMainCreated;

    public void LoadSupplementaryMetadata()
    {
        var rm = ResourceManager.GetInstance();
        foreach (var name in SupplementaryMetadataList.Names)
        {
            var asset = rm.LoadAssetSync<TextAsset>(_patchedAOTAssemblyRootPath + "/" + name, out _, true);
            if (asset == null) continue;
            var code = Runtime.RegisterSupplementaryMetadata(asset.Bytes, MetadataMode.SuperSet);
            Log.Info($"LoadMetadataForAOTAssembly:{name}. ret:{code}");
        }
    }

    /// <summary>Loads the module; false (logged with the address) when it is missing, unsigned, badly signed or no module.</summary>
    public bool LoadHotUpdateAssembly()
    {
        if (_hotUpdateAssembly != null) return true;
        var rm = ResourceManager.GetInstance();
        var address = HotUpdateAssemblyAddress;
        var module = rm.LoadAssetSync<TextAsset>(address, out _, true);
        if (module == null)
        {
            EngineLog.Error("hot-update module not found: " + address);
            return false;
        }
        var signature = rm.LoadAssetSync<TextAsset>(address + ".sig", out _, true);
        var key = PublicKeyOverride ?? BuiltinResources.LoadText(PublicKeyResource)?.Text;
        if (!ModuleSignature.Verify(module.Bytes, signature?.Bytes, key))
        {
            EngineLog.Error("hot-update module signature does not verify, refusing to load: " + address);
            return false;
        }
        var symbols = rm.LoadAssetSync<TextAsset>(_hotUpdateAssemblyRootPath + "/" + _hotUpdateSymbolsName, out _, true);
        var assembly = Runtime.LoadModule(module.Bytes, symbols?.Bytes);
        if (assembly == null)
        {
            EngineLog.Error("hot-update module cannot be loaded: " + address);
            return false;
        }
        _hotUpdateAssembly = assembly;
        Log.Info("LoadHotUpdateAssembly:" + assembly.GetName().Name);
        return true;
    }

    /// <summary>
    /// Creates the entry object from its template: its components' creation hooks run now, their first frame on the
    /// next frame. Null (logged with the address) when the template is missing.
    /// </summary>
    public SceneObject? LoadHotUpdateMain()
    {
        var template = ResourceManager.GetInstance().LoadAssetSync<SceneTemplate>(_hotUpdateMainPath, true);
        if (template == null)
        {
            EngineLog.Error("HotUpdateMain template not found: " + _hotUpdateMainPath);
            return null;
        }
        var obj = template.Instantiate();
        obj.Name = "HotUpdateMain";
        Log.Info(string.Format("LoadHotUpdateMain:{0}", obj));
        HotUpdateMainCreated?.Invoke(obj);
        return obj;
    }

    public object? CallHotUpdateMethod(string typeName, string methodName, object? instance, object?[]? methodParams)
    {
        var type = FindType(typeName);
        if (type == null)
        {
            EngineLog.Error("CallHotUpdateMethod,Can't find type:" + typeName);
            return null;
        }
        var method = FindMethod(type, methodName, "CallHotUpdateMethod");
        if (method == null)
        {
            EngineLog.Error("CallHotUpdateMethod,Can't find method:" + methodName);
            return null;
        }
        return Invoke(method, instance, methodParams, "CallHotUpdateMethod");
    }

    public object? CallHotUpdateSingleMethod(string typeName, string methodName, object?[]? methodParams)
    {
        var type = FindType(typeName);
        if (type == null)
        {
            EngineLog.Error("CallHotUpdateSingleMethod,Can't find type:" + typeName);
            return null;
        }
        var property = type.BaseType?.GetProperty("instance", BindingFlags.Public | BindingFlags.Static);
        var method = FindMethod(type, methodName, "CallHotUpdateSingleMethod");
        if (property == null || method == null)
        {
            EngineLog.Error("CallHotUpdateSingleMethod,Can't find method:" + methodName);
            return null;
        }
        object? target;
        try
        {
            target = property.GetValue(null);
        }
        catch (TargetInvocationException ex)
        {
            EngineLog.Error($"CallHotUpdateSingleMethod,{typeName}.instance threw: {ex.InnerException}");
            return null;
        }
        return Invoke(method, target, methodParams, "CallHotUpdateSingleMethod");
    }

    private Type? FindType(string typeName)
    {
        if (_hotUpdateAssembly == null) return null;
        try
        {
            return _hotUpdateAssembly.GetType(typeName, throwOnError: false);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static MethodInfo? FindMethod(Type type, string name, string caller)
    {
        try
        {
            return type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static);
        }
        catch (AmbiguousMatchException)
        {
            EngineLog.Error($"{caller},method {name} of {type.FullName} is overloaded; call one with a unique name");
            return null;
        }
    }

    private static object? Invoke(MethodInfo method, object? target, object?[]? args, string caller)
    {
        try
        {
            return method.Invoke(target, args);
        }
        catch (TargetInvocationException ex)
        {
            EngineLog.Error($"{caller},{method.DeclaringType?.FullName}.{method.Name} threw: {ex.InnerException}");
            return null;
        }
        catch (Exception ex) when (ex is ArgumentException or TargetException or TargetParameterCountException or MemberAccessException)
        {
            EngineLog.Error($"{caller},{method.DeclaringType?.FullName}.{method.Name} cannot be called: {ex.Message}");
            return null;
        }
    }
}
