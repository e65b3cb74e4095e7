using Windlark.Engine;
using Windlark.Game.Presentation;

namespace Windlark.Game.Scenes;

/// <summary>The first scene at launch: a sky-coloured screen whose one object loads the profile and opens the game.</summary>
public static class LoaderSceneContent
{
    public const string Name = "Loader";

    public static void Build(Scene scene)
    {
        _ = scene;
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.FromHex("#8EC5FF");
        new GameObject("LoaderScene").AddComponent<LoaderScene>();
    }
}
