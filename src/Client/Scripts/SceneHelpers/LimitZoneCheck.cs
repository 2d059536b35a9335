using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// Feeds the current character's position to the material that draws a limited zone's edge: each frame, while
/// <see cref="CharacterScriptComponent.Current"/> lives, the material's vector property named
/// <see cref="_protagonistPosition"/> becomes (x, y, z, 0) of its position. Main thread.
/// </summary>
public class LimitZoneCheck : Component
{
    public Material? _edgeMaterial;
    public MeshRenderer? _edgeMeshRenderer;
    public string _protagonistPosition = "_ProtagonistPosition";

    protected override void OnUpdate()
    {
        var character = CharacterScriptComponent.Current;
        if (!IsAlive(character) || _edgeMaterial == null) return;
        _edgeMaterial.SetVector(_protagonistPosition, new Vector4(character!.Transform.Position, 0f));
    }
}
