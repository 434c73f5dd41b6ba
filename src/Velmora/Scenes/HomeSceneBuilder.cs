using Velmora.Common;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.HomeScene;
using Velmora.Quotations;

namespace Velmora.Scenes;

/// <summary>
/// Builds the home scene: the tab screens over the bottom bar, the scene's object pool the tab screens
/// take their rows from, the bar's router, and the two version notices over it.
/// </summary>
public static class HomeSceneBuilder
{
    /// <summary>The caption and icon of the quotations tab.</summary>
    public static readonly KitTab QuotationsTab = new("file-invoice", QuotationTextIds.QuotationsTitleTextId);

    /// <summary>The built tabs' pieces that tests and the command line reach.</summary>
    public sealed record HomeTabs(Canvas Canvas, ObjectPooling Pooling, NavigationBarRouter Router, QuotationsNavigationBinder Quotations);

    public static void Build(Scene scene) => Build(ScreenKit.OfApp(), StorePages.Default);

    public static UpdateMessageController Build(ScreenKit kit, StorePages store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var canvas = BuildTabs(kit).Canvas;
        canvas.SceneObject.AddComponent<HomeUI>();
        HomeNotificationModalBuilder.Build(HomeNotificationModalBuilder.Kit());
        DeepLinkObjectsBuilder.BuildConfirmation(kit, canvas.Transform);
        var update = NoticeModalBuilder.Build(kit, canvas.Transform, "Update Notice",
            StartupTextIds.UpdateTitleTextId, 0, StartupTextIds.UpdateButtonTextId);
        var minimum = NoticeModalBuilder.Build(kit, canvas.Transform, "Min Version Notice",
            StartupTextIds.MinVersionTitleTextId, StartupTextIds.MinVersionBodyTextId, StartupTextIds.UpdateButtonTextId);
        return canvas.SceneObject.AddComponent<UpdateMessageController>(c =>
        {
            c.androidUrl = store.AndroidUrl;
            c.iosUrl = store.IosUrl;
            c.updateModal = update.Presenter;
            c.minVersionUpdateModal = minimum.Presenter;
            c.textModalChangeble = update.Body;
            c.buttonDownload = update.Button;
            c.minVersionUpdateButton = minimum.Button;
        });
    }

    /// <summary>The page of tab screens over the bottom bar, with the scene's pool and the bar's router.</summary>
    public static HomeTabs BuildTabs(ScreenKit kit)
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
        return new HomeTabs(canvas, pooling, router, quotations);
    }
}
