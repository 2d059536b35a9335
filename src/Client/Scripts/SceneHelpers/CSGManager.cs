using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Platform.MeshBoolean;

namespace Client.Framework;

/// <summary>
/// The mesh-boolean facade of the gameplay code: <see cref="Target"/> and <see cref="Brush"/> are combined into a
/// new scene object with a <see cref="MeshRenderer"/> (see <see cref="CsgOperation"/>), the inputs hidden
/// afterwards and their materials kept as sub-meshes. Missing inputs log "缺少目标,请确认布尔物体是否存在" and give
/// none. Static state; main thread.
/// </summary>
public class CSGManager
{
    public static SceneObject? Target;
    public static SceneObject? Brush;
    public static BooleanType booleanType;
    public static CsgOperation? CsgObj;

    /// <summary>The message logged when an input is missing.</summary>
    public const string MissingInputMessage = "缺少目标,请确认布尔物体是否存在";

    static CSGManager() => Engine.Loop.EngineStatics.Register(Reset);

    /// <summary>The target less the brush.</summary>
    public static SceneObject? BoolSubtraction(SceneObject? target, SceneObject? brush)
    {
        Target = target;
        Brush = brush;
        return GetBooleanObj(BooleanType.normal);
    }

    public static SceneObject? GetBooleanObj(BooleanType type)
    {
        booleanType = type;
        if (!SceneObject.IsAlive(Target) || !SceneObject.IsAlive(Brush))
        {
            EngineLog.Info(MissingInputMessage);
            return null;
        }
        return type switch
        {
            BooleanType.intersect => CreateModel(CsgOperationType.Intersection),
            BooleanType.merge => CreateModel(CsgOperationType.Union),
            _ => CreateModel(CsgOperationType.Subtract),
        };
    }

    public static SceneObject? CreateModel(CsgOperationType operation)
    {
        CsgObj = GetCsg(operation);
        return CsgObj.Perform();
    }

    /// <summary>A new operation on the current inputs: inputs hidden afterwards, sub-meshes kept, a custom material made but switched off.</summary>
    public static CsgOperation GetCsg(CsgOperationType operation)
    {
        var shader = Shader.Find(StandardShaders.LitName);
        return new CsgOperation
        {
            Brush = Brush,
            Target = Target,
            Operation = operation,
            HideGameObjects = true,
            KeepSubmeshes = true,
            UseCustomMaterial = false,
            CustomMaterial = shader != null ? new Material(shader) { name = "CSGCustom" } : null,
        };
    }

    private static void Reset()
    {
        Target = null;
        Brush = null;
        booleanType = BooleanType.normal;
        CsgObj = null;
    }
}
