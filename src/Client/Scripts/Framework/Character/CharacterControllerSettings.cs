namespace Client.Framework;

/// <summary>The character capsule that goes with a body shape.</summary>
public class CharacterControllerSettings
{
    public float height = 2f;
    public float radius = 0.5f;
    public BoneVect center = new(0, 0, 0);
}
