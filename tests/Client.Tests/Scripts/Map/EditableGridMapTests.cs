/*
 * Checks the editable map asset and the small types around it: cell naming, bounds, copying,
 * editor attributes and the generator's template lookup. The map tests set rows and columns first
 * and then call Initialize, which builds the cells from them. Attribute values are read by
 * reflection, so the tests pin the exact menu text and labels.
 */
using System.Numerics;
using System.Reflection;
using Client.Framework;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;

namespace Client.Tests.Scripts.Map;

public sealed class EditableGridMapTests : ClientFixture
{
    [Fact]
    public void A_two_by_three_map_names_its_cells_by_row_and_column_and_ignores_places_outside()
    {
        var map = new EditableGridMap { rows = 2, columns = 3 };
        map.Initialize();
        var names = new List<string>();
        for (var r = 0; r < 2; r++)
        for (var c = 0; c < 3; c++) names.Add(map.GetCell(r, c)!.name);
        // Row comes before column, both from 0, so the last cell of a 2 by 3 map is Cell_1_2.
        Assert.Equal(new[] { "Cell_0_0", "Cell_0_1", "Cell_0_2", "Cell_1_0", "Cell_1_1", "Cell_1_2" }, names);
        Assert.Equal((CellType.Default, new Color(1, 1, 1, 1), Vector3.Zero), (map.GetCell(1, 2)!.type, map.GetCell(1, 2)!.color, map.GetCell(1, 2)!.position));
        Assert.Null(map.GetCell(2, 0));
        var replacement = new GridCell { name = "New" };
        map.SetCell(-1, 0, replacement);
        map.SetCell(0, 3, replacement);
        // Index i walks the six cells row by row, for example 4 gives (1, 1). This runs before the
        // valid SetCell, so finding the replacement would mean an outside write had landed in the
        // grid.
        Assert.DoesNotContain(names.Select((_, i) => map.GetCell(i / 3, i % 3)), c => ReferenceEquals(c, replacement));
        map.SetCell(1, 1, replacement);
        Assert.Same(replacement, map.GetCell(1, 1));
        Assert.True(map.IsValidPosition(1, 2));
        Assert.False(map.IsValidPosition(0, -1));
    }

    /// <summary>
    /// A size of zero is accepted silently, while a negative one also logs a warning; either way no
    /// cell can be read.
    /// </summary>
    [Theory]
    [InlineData(0, 4, false)]
    [InlineData(-2, 4, true)]
    [InlineData(3, -1, true)]
    public void An_empty_or_negative_size_gives_an_empty_map(int rows, int columns, bool warns)
    {
        var map = new EditableGridMap { rows = rows, columns = columns };
        map.Initialize();
        Assert.Null(map.GetCell(0, 0));
        Assert.Equal(warns, Log.Texts(LogKind.Warning).Any(t => t.Contains("EditableGridMap")));
    }

    [Fact]
    public void Copying_a_cell_keeps_its_id_and_the_asset_carries_its_menu_and_labels()
    {
        var target = new GridCell { id = 7 };
        target.CopyFrom(new GridCell { id = 9, name = "Water_1", position = new Vector3(1, 2, 3), color = new Color(0, 0, 1, 1), type = CellType.Water });
        // The target keeps id 7 although the source has 9.
        Assert.Equal((7, "Water_1", new Vector3(1, 2, 3), CellType.Water), (target.id, target.name, target.position, target.type));

        var menu = typeof(EditableGridMap).GetCustomAttribute<AssetMenuAttribute>()!;
        Assert.Equal(("Grid/EditableGridMap", "NewGridMap"), (menu.MenuName, menu.FileName));
        // Enum.GetNames orders by value, so the expected labels follow the values of CellType, and
        // a new member needs a label both there and here.
        var labels = Enum.GetNames<CellType>().Select(n => typeof(CellType).GetField(n)!.GetCustomAttribute<FieldLabelAttribute>()!.Label);
        Assert.Equal(new[] { "默认", "墙", "水", "草地", "出生点" }, labels);
        Assert.Equal((200, 200), (new XTest().Grap.GetLength(0), new XTest().Grap.GetLength(1)));
    }

    [Fact]
    public void The_generator_takes_the_scene_object_named_cell_template_when_its_slot_is_empty()
    {
        var template = new SceneObject("CellTemplate");
        var generator = new SceneObject("Generator").AddComponent<RuntimeMapGenerator>();
        // Adding the component does not fill the slot; only the explicit call finds the object by
        // its name.
        Assert.Null(generator.CellTemplate);
        generator.FindCellTemplate();
        Assert.Same(template, generator.CellTemplate);
    }
}
