using System.Numerics;
using Korvalis.Core;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;
using Korvalis.Engine.Scenes;
using Korvalis.Engine.UI;
using Korvalis.UI;

namespace Korvalis.Scenes;

/// <summary>
/// Builds the "Logo" scene: a camera clearing the window to the logo's violet, the logo
/// background over the whole design space, the logo a little above its centre, and the
/// <see cref="LogoScene"/> that runs the start-up.
/// </summary>
public static class LogoSceneBuilder
{
    public const string Name = "Logo";

    /// <summary>The colour around the design space when the window is wider or taller than it.</summary>
    public static readonly Color Background = UIPalette.Violet;

    public static readonly Vector2 LogoSize = new(480f, 200f);
    public static readonly Vector2 LogoPosition = new(0f, 90f);

    public static void Register() => SceneManager.RegisterScene(Name, () => Build());

    public static LogoScene Build()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = Background;
        camera.OrthographicSize = UIRoot.DesignHeight / 200f;

        var root = UIRoot.Create("ui_root");
        UIBuilder.Sprite(root.Transform, "background", "img_bg_logo", Vector2.Zero, new Vector2(UIRoot.DesignWidth, UIRoot.DesignHeight), 0);
        var logo = UIBuilder.Sprite(root.Transform, "logo", "img_logo", LogoPosition, LogoSize, 1);

        var scene = new GameObject("logo_scene").AddComponent<LogoScene>();
        scene.logo = logo;
        return scene;
    }
}
