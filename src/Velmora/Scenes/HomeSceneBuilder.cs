using Velmora.Common.ScreenKit;
using Velmora.Engine.Runtime;
using Velmora.HomeScene;

namespace Velmora.Scenes;

/// <summary>Builds the home scene: for now a kit page, with the two version notices over it.</summary>
public static class HomeSceneBuilder
{
    public static void Build(Scene scene) => Build(new ScreenKit(Theme.Default), StorePages.Default);

    public static UpdateMessageController Build(ScreenKit kit, StorePages store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var canvas = PlaceholderScreen.Build(kit, "Home", StartupTextIds.HomeTitleTextId);
        canvas.SceneObject.AddComponent<HomeUI>();
        HomeNotificationModalBuilder.Build(HomeNotificationModalBuilder.Kit());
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
}
