using Velmora.Common.ScreenKit;
using Velmora.DecoEditionScene;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.Scenes;

/// <summary>
/// Builds the editor scene: for now a kit page with the editor controller, which has no project to
/// place yet and so reports its project placed and its pools filled once the scene starts.
/// </summary>
public static class DecoEditionSceneBuilder
{
    public static void Build(Scene scene)
    {
        var canvas = PlaceholderScreen.Build(new ScreenKit(Theme.Default), "Editor", StartupTextIds.EditorTitleTextId);
        canvas.SceneObject.AddComponent<DecoEditionController>();
        canvas.SceneObject.AddComponent<EmptyStageReady>();
    }

    /// <summary>Reports the empty stage ready at its first frame.</summary>
    private sealed class EmptyStageReady : Component
    {
        protected override void Start()
        {
            ObjectPooling.poolingReady = true;
            DecoEditionController.projectLoaded = true;
        }
    }
}
