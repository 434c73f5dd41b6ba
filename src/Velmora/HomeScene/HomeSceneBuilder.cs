using Velmora.Common;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Quotations;

namespace Velmora.HomeScene;

/// <summary>
/// The home scene on the screen kit: the tab screens over the bottom bar, the scene's object pool the
/// tab screens take their rows from, and the bar's router.
/// </summary>
public static class HomeSceneBuilder
{
    /// <summary>The caption and icon of the quotations tab.</summary>
    public static readonly KitTab QuotationsTab = new("file-invoice", QuotationTextIds.QuotationsTitleTextId);

    /// <summary>The built scene's pieces that tests and the command line reach.</summary>
    public sealed record HomeScene(Canvas Canvas, ObjectPooling Pooling, NavigationBarRouter Router, QuotationsNavigationBinder Quotations);

    public static void Build(Scene scene) => Build(new ScreenKit(Theme.Default, new Icons(AppIcons.DefaultFolder)));

    public static HomeScene Build(ScreenKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var canvas = kit.Canvas("Home");
        var page = kit.Page(canvas.Transform);
        var screens = UiFactory.Child(page.Transform, "Tab screens");
        ScreenKit.Fill(screens);
        var pooling = UiFactory.Child(canvas.Transform, "Pools").SceneObject.AddComponent<ObjectPooling>(p => p.CanSpawnNews = true);
        var router = canvas.SceneObject.AddComponent<NavigationBarRouter>(r => r.objectPooling = pooling);
        var quotations = QuotationsTabBuilder.Build(kit, canvas, screens, pooling);
        router.screens.Add(quotations.navigationScreen!);
        kit.TabBar(page.Transform, [QuotationsTab], 0, router.Select);
        return new HomeScene(canvas, pooling, router, quotations);
    }
}
