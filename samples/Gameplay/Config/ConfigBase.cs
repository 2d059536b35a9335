using Client.Framework;
using Engine.IO;

namespace Game;

/// <summary>
/// A gameplay table loaded from a JSON asset of the package: one instance per table type, filled by
/// <see cref="AsyncLoadInstance"/>, which calls its handler exactly once with the outcome.
/// </summary>
public abstract class ConfigBase<T> where T : ConfigBase<T>, new()
{
    public static T? Instance { get; private set; }

    public string RawJson { get; private set; } = "";

    protected abstract string Address { get; }

    public static void AsyncLoadInstance(Action<bool> onDone)
    {
        var table = new T();
        ResourceManager.GetInstance().LoadJsonAsync(table.Address, text =>
        {
            var ok = text != null && table.Parse(text.Text);
            if (ok) Instance = table;
            else Log.Error("table " + typeof(T).Name + " could not be loaded from " + table.Address);
            onDone(ok);
        }, true);
    }

    protected virtual bool Parse(string json)
    {
        RawJson = json;
        return json.TrimStart().StartsWith('{') || json.TrimStart().StartsWith('[');
    }
}
