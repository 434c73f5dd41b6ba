using Velmora.Common.ScreenKit;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Scenes;

namespace Velmora.Tests.DecoEditionScene;

/// <summary>
/// An editor on a headless host with the text editor as the scene builder makes it, every face measured with
/// DejaVu Sans so that widths stay put, and a recording backend behind the capture service.
/// </summary>
internal sealed class TextsWorld : IDisposable
{
    public static readonly Lazy<FontAsset> DejaVu = new(() => FontLibrary.LoadDejaVu());

    public TextsWorld(bool open = true)
    {
        World = new EditorTestWorld();
        World.EnsureGroup(Group.MY_TEXTS_GROUP);
        RenderWorld.Of(World.Host.Loop).Attach(new RecordingRenderBackend());
        World.SceneExtras = () =>
        {
            var kit = new Velmora.Common.ScreenKit.ScreenKit(new Theme { Fonts = new ThemeFonts(() => new FontLibrary(DejaVu.Value)) });
            var camera = Camera.Main ?? throw new InvalidOperationException("The editor's camera comes first.");
            // The bar along the canvas's bottom edge that the panel rests on.
            var bar = Velmora.Engine.Ui.UiFactory.Child(kit.Canvas("UI").Transform, "BottomMenu");
            bar.SetAnchorsAndPivot(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1f, 0f), new System.Numerics.Vector2(0.5f, 0f));
            bar.SizeDelta = new System.Numerics.Vector2(0f, kit.Theme.Sizes.TabBar);
            Texts = TextsExtensionBuilder.Build(kit, bar.Transform, camera);
            // The router and the bottom menu the stage reaches the text editor through.
            var menu = bar.SceneObject.AddComponent<BottomMenuComponent>(m => m.textsExtensionComponent = Texts);
            Texts.bottomMenuComponent = menu;
            Texts.setOnCallChangeBottomMenuTextCallback(menu.ChangeBottomMenuText);
            Texts.setOnCallCloseMenuCallback(menu.CloseTextsExtension);
            World.Controller.decoEditionUI = World.Controller.SceneObject.AddComponent<DecoEditionUI>(u => u.bottomMenuComponent = menu);
        };
        if (open)
        {
            World.Open(null);
        }
    }

    public EditorTestWorld World { get; }

    public TextsExtensionComponent Texts { get; private set; } = null!;

    public TextPreviewComponent Preview => Texts.textPreviewComponent!;

    public TextEditorComponent Editor => Texts.textEditorComponent!;

    public HeadlessHost Host => World.Host;

    /// <summary>The folder of the user-made elements' pictures.</summary>
    public string PicturesFolder => Path.Combine(World.DataFolder, "user-elements", "Sprites", "elements");

    /// <summary>The placed texts of the open project (a new project also holds its default background).</summary>
    public List<ProjectElements> PlacedTexts => [.. World.List.Where(p => p.element?.group_id == Group.MY_TEXTS_GROUP)];

    public long TextElements => World.Db.Count("SELECT COUNT(*) FROM elements WHERE group_id = ?", Group.MY_TEXTS_GROUP);

    /// <summary>Opens the editor for a new text, or on a stage text, and lets the panel slide in.</summary>
    public void Open(Velmora.DecoEditionScene.DecoEditionStageComponents.ElementInStageComponent? onStage = null)
    {
        Texts.OpenTextsExtension(onStage);
        Host.Step(10);
    }

    /// <summary>Types into the field, as the keyboard does.</summary>
    public void Type(string text)
    {
        Editor.inputField!.Text = text;
        Host.Step();
    }

    /// <summary>Presses the text check button and steps until the editor has closed.</summary>
    public void Check()
    {
        Texts.PressCheckButton();
        Host.StepUntil(() => !Texts.isOpen, 600);
        Host.Step(5);
    }

    /// <summary>The stored rows of an element as (type, value), in row order.</summary>
    public static List<(int Type, string? Value)> Rows(int elementId) =>
        [.. ElementAttribute.GetAllElementAttributes(elementId).Select(a => (a.type, a.value))];

    public void Dispose() => World.Dispose();
}
