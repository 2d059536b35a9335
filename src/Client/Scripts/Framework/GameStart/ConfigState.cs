using System.Reflection;
using Engine.Logging;

namespace Client.Framework;

/// <summary>
/// The table preload step, the last launch state: every preloadable table class of the loaded modules loads
/// itself; when each has reported (success or not), "HotUpdateMain" is created and "Scene.ChangeLoginState"
/// dispatched. A table is counted once, through its own completion wrapper, however often it calls back or
/// whether it throws after calling back. A table whose "AsyncLoadInstance" is an instance method is logged and
/// counted as failed. Main thread only; tables call back on the main thread.
/// </summary>
[GameState]
public sealed class ConfigState : BaseState
{
    public const string IsPreloadField = "IsPreload";
    public const string AsyncLoadInstanceMethod = "AsyncLoadInstance";

    public override void OnStateEnter() => CheckPreloadConfig();

    public override void OnStateLeave()
    {
    }

    public void CheckPreloadConfig()
    {
        Progress(1, 0);
        var configs = FindPreloadTables();
        if (configs.Count == 0)
        {
            Progress(1, 1);
            HandOver();
            return;
        }
        var index = 0;
        void OnTableDone(bool ok)
        {
            index++;
            Progress(configs.Count, index);
            if (index == configs.Count) HandOver();
        }
        foreach (var (name, type) in configs)
        {
            var completion = new TableCompletion(OnTableDone);
            var method = FindAsyncLoadInstance(type);
            if (method == null)
            {
                EngineLog.Error(name + "未找到方法: " + AsyncLoadInstanceMethod);
                completion.Done(false);
                continue;
            }
            if (!method.IsStatic)
            {
                EngineLog.Error(string.Format("加载表格报错：{0} {1}", name, AsyncLoadInstanceMethod + " is an instance method and no table instance is given"));
                completion.Done(false);
                continue;
            }
            try
            {
                var handler = Delegate.CreateDelegate(method.GetParameters()[0].ParameterType, completion, nameof(TableCompletion.Done));
                method.Invoke(null, new object[] { handler });
            }
            catch (Exception ex) when (ex is TargetInvocationException or ArgumentException or MemberAccessException)
            {
                var reason = ex is TargetInvocationException { InnerException: { } inner } ? inner : ex;
                EngineLog.Error(string.Format("加载表格报错：{0} {1}", name, reason));
                completion.Done(false);
            }
        }
    }

    /// <summary>
    /// The preloadable table classes of the gameplay modules loaded for the hand-over, where the tables live; the
    /// engine's and the launcher's own assemblies hold none and are not walked.
    /// </summary>
    public static List<(string Name, Type Type)> FindPreloadTables() =>
        FindPreloadTables(HotUpdateAssemblyManager.GetInstance().LoadedModules);

    /// <summary>The preloadable table classes of these modules, in module and type order; the first class of a name wins.</summary>
    public static List<(string Name, Type Type)> FindPreloadTables(IEnumerable<Assembly> modules)
    {
        var configs = new List<(string, Type)>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var assembly in modules)
        {
            if (assembly.IsDynamic) continue;
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                EngineLog.Warning($"ConfigState: module {assembly.GetName().Name} lists only part of its types: {ex.LoaderExceptions.FirstOrDefault()?.Message}");
                types = ex.Types;
            }
            foreach (var t in types)
                if (t != null && IsTableClass(t) && IsPreload(t) && names.Add(t.Name)) configs.Add((t.Name, t));
        }
        return configs;
    }

    /// <summary>A non-abstract class whose direct base is the one-parameter generic configuration base.</summary>
    public static bool IsTableClass(Type t)
    {
        if (!t.IsClass || t.IsAbstract || t.ContainsGenericParameters) return false;
        var b = t.BaseType;
        return b is { IsGenericType: true } && b.GetGenericTypeDefinition().Name == "ConfigBase`1";
    }

    /// <summary>The static bool "IsPreload" found first up the class chain, public or not; false when none.</summary>
    public static bool IsPreload(Type t)
    {
        for (var c = t; c != null; c = c.BaseType)
        {
            var f = c.GetField(IsPreloadField, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f != null) return f.FieldType == typeof(bool) && f.GetValue(null) is true;
        }
        return false;
    }

    /// <summary>The public "AsyncLoadInstance" (static or not, here or inherited) whose one parameter is a handler taking a bool.</summary>
    public static MethodInfo? FindAsyncLoadInstance(Type t)
    {
        foreach (var m in t.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance | BindingFlags.FlattenHierarchy))
        {
            if (m.Name != AsyncLoadInstanceMethod) continue;
            var ps = m.GetParameters();
            if (ps.Length != 1 || !typeof(Delegate).IsAssignableFrom(ps[0].ParameterType)) continue;
            var invoke = ps[0].ParameterType.GetMethod("Invoke");
            var args = invoke?.GetParameters();
            if (args is { Length: 1 } && args[0].ParameterType == typeof(bool) && invoke!.ReturnType == typeof(void)) return m;
        }
        return null;
    }

    private static void HandOver()
    {
        HotUpdateAssemblyManager.GetInstance().LoadHotUpdateMain();
        EventDispatcher.GetInstance().DispatchEvent(EventIDDefine.Scene_ChangeLoginState);
    }

    private static void Progress(int total, int current) =>
        GameStartUISystem.GetInstance().UpdateResourceLoadingSchedule((int)LoadingStage.LoadConfigBase, total, current, 0, 0);

    /// <summary>One table's completion handler: only its first call counts.</summary>
    private sealed class TableCompletion
    {
        private readonly Action<bool> _onDone;
        private bool _called;

        public TableCompletion(Action<bool> onDone) => _onDone = onDone;

        public void Done(bool ok)
        {
            if (_called) return;
            _called = true;
            _onDone(ok);
        }
    }
}
