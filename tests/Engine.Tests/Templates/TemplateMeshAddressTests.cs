/*
 * Checks that a template's mesh field accepts the name of a built-in primitive, and that an
 * address with no mesh behind it leaves the field null while the rest of the template is still
 * built.
 */
using Engine.Logging;
using Engine.Rendering;
using Engine.Templates;

namespace Engine.Tests.Templates;

public sealed class TemplateMeshAddressTests : EngineFixture
{
    [Fact]
    public void AMeshFieldNamesABuiltInPrimitiveAndAMissingOneIsOneErrorNamingTheField()
    {
        const string json = """
            { "name": "Props", "children": [
              { "name": "Box", "components": [ { "type": "Engine.Rendering.MeshRenderer", "mesh": "Cube" } ] },
              { "name": "Odd", "components": [ { "type": "Engine.Rendering.MeshRenderer", "mesh": "World/none.mesh" } ] } ] }
            """;
        var root = SceneTemplate.Parse(json, "Prefab/Props")!.Instantiate();

        Assert.Equal("Cube", root.Transform.Find("Box")!.SceneObject.GetComponent<MeshRenderer>()!.mesh!.name);
        Assert.Null(root.Transform.Find("Odd")!.SceneObject.GetComponent<MeshRenderer>()!.mesh);
        // Compares the whole error list, so "Cube" must log nothing and the missing mesh exactly
        // one line, with template, field and address in it.
        Assert.Equal(new[] { "template 'Prefab/Props': field 'mesh': Mesh 'World/none.mesh' not found" }, Log.Texts(LogKind.Error));
    }
}
