/*
 * Checks how CSGManager combines a target and a brush object into one result mesh. Cube builds the
 * operands as scaled unit cubes, so their volumes follow from the scale vectors. CSGManager keeps
 * the target, the brush and its last operation in static members, and the tests set or read those
 * as well as the return value.
 */
using System.Numerics;
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Platform.MeshBoolean;

namespace Client.Tests.Scripts.SceneHelpers;

public sealed class CSGManagerTests : ClientTestBase
{
    public CSGManagerTests() => StandardShaders.RegisterAll();

    private static SceneObject Cube(string name, Vector3 at, Vector3 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        obj.Transform.LocalScale = size;
        obj.AddComponent<MeshRenderer>().mesh = PrimitiveMeshes.Cube();
        return obj;
    }

    [Fact]
    public void BoolSubtraction_CutsTheBrushOutOfTheTarget_AndHidesBoth()
    {
        var wall = Cube("Wall", new Vector3(0, 1.5f, 0), new Vector3(4, 3, 0.2f));
        var window = Cube("Window", new Vector3(0, 1.5f, 0), new Vector3(1, 1, 1));

        var result = CSGManager.BoolSubtraction(wall, window)!;

        Assert.Same(wall, CSGManager.Target);
        Assert.Same(window, CSGManager.Brush);
        Assert.Equal(BooleanType.normal, CSGManager.booleanType);
        var op = CSGManager.CsgObj!;
        // The tuple reads operation, hide the sources, keep submeshes, use the custom material. A
        // custom material is still present when its flag is false, as the next assertion shows.
        Assert.Equal((CsgOperationType.Subtract, true, true, false), (op.Operation, op.HideGameObjects, op.KeepSubmeshes, op.UseCustomMaterial));
        Assert.Equal(StandardShaders.LitName, op.CustomMaterial!.shader.Name);
        Assert.False(wall.ActiveSelf);
        Assert.False(window.ActiveSelf);
        // The brush is 1 deep but the wall is 0.2 thick, so it removes 1 × 1 × 0.2: 2.4 − 0.2
        // leaves 2.2.
        var volume = CsgSolid.FromMesh(result.GetComponent<MeshRenderer>()!.mesh!, result.Transform.LocalToWorld).Volume();
        Assert.Equal(4f * 3f * 0.2f - 1f * 1f * 0.2f, volume, 1e-3f);
    }

    [Theory]
    [InlineData(BooleanType.intersect, CsgOperationType.Intersection)]
    [InlineData(BooleanType.merge, CsgOperationType.Union)]
    [InlineData(BooleanType.normal, CsgOperationType.Subtract)]
    public void GetBooleanObj_PicksTheOperation(BooleanType type, CsgOperationType operation)
    {
        // The half-unit offset makes the cubes overlap without coinciding, so each of the three
        // operations has a non-empty result.
        CSGManager.Target = Cube("a", Vector3.Zero, Vector3.One);
        CSGManager.Brush = Cube("b", new Vector3(0.5f, 0, 0), Vector3.One);
        Assert.NotNull(CSGManager.GetBooleanObj(type));
        Assert.Equal(operation, CSGManager.CsgObj!.Operation);
    }

    [Fact]
    public void AMissingBrush_LogsTheMessage_AndReturnsNone_WithoutAnOperation()
    {
        var wall = Cube("Wall", Vector3.Zero, Vector3.One);
        Assert.Null(CSGManager.BoolSubtraction(wall, null));
        Assert.Null(CSGManager.CsgObj);
        // The wall stays active because the null brush ends the call before the sources are
        // hidden.
        Assert.True(wall.ActiveSelf);
        Assert.Contains(CSGManager.MissingInputMessage, Sink.Texts(LogKind.Info));
    }
}
