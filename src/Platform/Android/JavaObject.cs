namespace Platform.Android;

/// <summary>A handle to an object on the Android side: its class name and an id the bridge knows it by.</summary>
public sealed class JavaObject
{
    public JavaObject(string className, int id)
    {
        ClassName = className;
        Id = id;
    }

    public string ClassName { get; }

    public int Id { get; }

    public override string ToString() => $"{ClassName}#{Id}";
}
