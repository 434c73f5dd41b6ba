using System.Numerics;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using static Velmora.Tests.LoadGarland.GarlandTestWorld;

namespace Velmora.Tests.LoadGarland;

/// <summary>Block colours, materials and layers as built, and block changes written back into the caller's configuration.</summary>
public class GarlandBlockTests
{
    private const string LengthError = "El formato HEX debe tener 6 o 8 caracteres. Recibido: ";
    private const string InvalidError = "El formato HEX no es válido: ";

    public static TheoryData<string?, string, string?> Colours() => new()
    {
        // Colour text, expected RGBA bytes, expected error (logged once for the block).
        { "#FF000080", "FF0000FF", null },
        { "#0000FF", "0000FFFF", null },
        { "#F80", "FF8800FF", null },
        { "#F808", "FF880088", null },
        { "ff0000", "FF0000FF", null },
        { "00FF0080", "00FF0080", null },
        { null, "FFFFFFFF", LengthError },
        { "#12345", "FFFFFFFF", LengthError + "12345" },
        { "#GG0000", "FFFFFFFF", InvalidError + "GG0000" },
        { "red", "FFFFFFFF", LengthError + "red" },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void BlockColoursAreReadAsHtmlOrHexAndAnUnreadableOneKeepsTheTemplateWhite(string? text, string rgba, string? error)
    {
        using var world = new GarlandTestWorld();
        using var log = new LogCapture();
        world.Build(new GarlandConfig { blocks = [Block(text, 0, Balloon(0f, 0f, 0f), Balloon(1f, 0f, 0f))] });

        foreach (var renderer in Blocks(world.Spawner.currentGarlandAlt!)[0].balloonsMeshRenderers)
        {
            Assert.Equal(rgba, Bytes(renderer.SharedMaterials[0].Color));
        }
        Assert.Equal(error is null ? [] : new[] { error }, log.Of(LogLevel.Error));
    }

    [Theory]
    // Material number, expected look, expected layer, warned.
    [InlineData(1, "look1", 10, false)]
    [InlineData(2, "look2", 11, false)]
    [InlineData(7, "look0", 16, true)]
    [InlineData(-1, "look0", 8, true)]
    [InlineData(23, "look0", 9, true)]
    [InlineData(-10, "look0", 9, true)]
    public void AMaterialOutOfRangeUsesTheFirstLookWithOneWarningAndKeepsItsLayerWhenThereIsOne(int material, string look, int layer, bool warned)
    {
        using var world = new GarlandTestWorld();
        using var log = new LogCapture();
        world.Build(new GarlandConfig { blocks = [Block("#AA0000", material, Balloon(0f, 0f, 0f), Balloon(1f, 0f, 0f))] });

        foreach (var renderer in Blocks(world.Spawner.currentGarlandAlt!)[0].balloonsMeshRenderers)
        {
            Assert.Equal(look, renderer.SharedMaterials[0].Name);
            Assert.DoesNotContain(renderer.SharedMaterials[0], world.Materials);
            Assert.Equal(layer, renderer.SceneObject.Layer);
        }
        var expected = $"Invalid material index {material} for block with color #AA0000. Using default material.";
        Assert.Equal(warned ? [expected] : Array.Empty<string>(), log.Of(LogLevel.Warning));
    }

    [Theory]
    [InlineData("latex", 1)]
    [InlineData("chrome", 2)]
    [InlineData("mate", 0)]
    [InlineData("2", 2)]
    [InlineData("-3", -3)]
    [InlineData("Latex", 0)]
    [InlineData("gold", 0)]
    [InlineData(null, 0)]
    public void MaterialNamesReadAsNumbers(string? name, int number) =>
        Assert.Equal(number, GarlandsExtensionComponent.GetIndexByMaterialName(name));

    [Theory]
    [InlineData(1, "latex")]
    [InlineData(2, "chrome")]
    [InlineData(0, "mate")]
    [InlineData(5, "mate")]
    [InlineData(-1, "mate")]
    public void MaterialNumbersReadAsNames(int number, string name) =>
        Assert.Equal(name, GarlandsExtensionComponent.GetMaterialNameByIndex(number));

    [Fact]
    public void EveryBalloonOwnsItsMaterialAndARecolouredDisplayBlockLeavesTheRestAsTheyWere()
    {
        using var world = new GarlandTestWorld();
        var config = TwoBlocks();
        world.Build(config);
        var display = Blocks(world.Spawner.currentGarlandAlt!);
        var capture = Blocks(world.Spawner.currentGarland!);
        var all = display.Concat(capture).SelectMany(b => b.balloonsMeshRenderers).Select(r => r.SharedMaterials[0]).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());

        display[0].ChangeColor(new Color(0f, 0f, 1f), changeOnlyPreview: false);

        Assert.All(display[0].balloonsMeshRenderers, r => Assert.Equal("0000FFFF", Bytes(r.SharedMaterials[0].Color)));
        Assert.All(capture[0].balloonsMeshRenderers, r => Assert.Equal("FF0000FF", Bytes(r.SharedMaterials[0].Color)));
        Assert.All(display[1].balloonsMeshRenderers, r => Assert.Equal("00FF00FF", Bytes(r.SharedMaterials[0].Color)));
        Assert.Equal("0000FF", display[0].color);
        Assert.Equal("#FF0000", capture[0].color);
        Assert.Same(config, world.Spawner.garlandConfig);
        Assert.Equal(["0000FF", "#00FF00"], config.blocks.Select(b => b.color));
    }

    [Fact]
    public void BlockChangesWriteIntoTheCallersRecordUnlessOnlyAPreview()
    {
        using var world = new GarlandTestWorld();
        using var log = new LogCapture();
        var config = TwoBlocks();
        world.Build(config);
        var block = Blocks(world.Spawner.currentGarlandAlt!)[1];
        var chrome = world.Materials[2];

        block.ChangeColor(new Color(1f, 1f, 0f, 0.5f), changeOnlyPreview: true);
        block.ChangeMaterial(chrome, 2, changeOnlyPreview: true);
        Assert.Equal(("#00FF00", 0), (config.blocks[1].color, config.blocks[1].material));
        Assert.Equal(("FFFF0080", 2), (block.color, block.material));
        Assert.All(block.balloonsMeshRenderers, r => Assert.Equal((11, chrome), (r.SceneObject.Layer, r.SharedMaterials[0])));

        block.ChangeColor(new Color(1f, 1f, 0f), changeOnlyPreview: false);
        block.ChangeMaterial(chrome, 2, changeOnlyPreview: false);
        Assert.Equal(("FFFF00", 2), (config.blocks[1].color, config.blocks[1].material));

        world.Spawner.ChangeBlockColor(5, new Color(1f, 0f, 0f));
        world.Spawner.ChangeBlockMaterial(-1, "latex");
        Assert.Equal(["Invalid block index: 5", "Invalid block index: -1"], log.Of(LogLevel.Error));
    }

    [Fact]
    public void AMaterialChangeBeyondTheLayersPutsTheBalloonsOnTheFirstBalloonLayer()
    {
        using var world = new GarlandTestWorld();
        using var log = new LogCapture();
        world.Build(TwoBlocks());
        var block = Blocks(world.Spawner.currentGarlandAlt!)[0];

        block.ChangeMaterial(world.Materials[0], 40, changeOnlyPreview: false);

        Assert.All(block.balloonsMeshRenderers, r => Assert.Equal(9, r.SceneObject.Layer));
        Assert.Single(log.Of(LogLevel.Warning));
        Assert.Equal(40, world.Spawner.garlandConfig!.blocks[0].material);
    }

    [Fact]
    public void SelectingAddsOneHighlightAndDeselectingRestoresTheBalloonsMaterials()
    {
        using var world = new GarlandTestWorld();
        world.Build(TwoBlocks());
        var block = Blocks(world.Spawner.currentGarlandAlt!)[0];
        var before = block.balloonsMeshRenderers.Select(r => r.SharedMaterials.ToList()).ToList();

        block.SelectBlock();
        block.SelectBlock();
        Assert.All(block.balloonsMeshRenderers, (r, i) => Assert.Equal([before[i][0], world.Highlight], r.SharedMaterials));
        block.ChangeMaterial(world.Materials[1], 1, changeOnlyPreview: true);
        Assert.All(block.balloonsMeshRenderers, r => Assert.Equal([world.Materials[1], world.Highlight], r.SharedMaterials));
        block.DeselectBlock();
        Assert.All(block.balloonsMeshRenderers, r => Assert.Equal([world.Materials[1]], r.SharedMaterials));
        Assert.All(before, m => Assert.False(m[0].IsAlive));
    }

    private static GarlandConfig TwoBlocks() => new()
    {
        blocks =
        [
            Block("#FF0000", 0, Balloon(0f, 0f, 0f), Balloon(1f, 0f, 0f)),
            Block("#00FF00", 0, Balloon(2f, 0f, 0f), Balloon(3f, 1f, 0f)),
        ],
    };

    private static string Bytes(Color c) =>
        string.Concat(new[] { c.R, c.G, c.B, c.A }.Select(v => ((int)MathF.Round(v * 255f)).ToString("X2", System.Globalization.CultureInfo.InvariantCulture)));
}
