using Engine.Rendering;

namespace Client.Framework;

/// <summary>A tile-map cell as stored: its id, name, place, colour and the name of its kind.</summary>
public sealed class SerializableGridCell
{
    public int id;
    public string name = "";
    public int x;
    public int y;
    public Color color;
    public string type = "";
}
