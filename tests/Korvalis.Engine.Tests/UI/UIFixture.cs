/*
 * Builds widgets and panels for the UI tests and reads back what a frame drew. The builders need a
 * running host, as they create game objects, and the commands can be read only after that host has
 * run a frame.
 */
using System.Numerics;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;
using Korvalis.Engine.UI;

namespace Korvalis.Engine.Tests.UI;

/// <summary>Small builders for widget tests.</summary>
internal static class UIFixture
{
    /// <summary>The game's content folder in the source tree (it holds the shipped font).</summary>
    public static string GameContentRoot
    {
        get
        {
            // Climbs from the folder of the test binaries to the drive's root and takes the first
            // match. It looks for the font file itself, so a content folder without it is passed
            // over.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "src", "Korvalis", "Content");
                if (File.Exists(Path.Combine(candidate, "Fonts", "game.ttf")))
                    return candidate;
            }
            throw new DirectoryNotFoundException("The game's content folder was not found above " + AppContext.BaseDirectory);
        }
    }

    public static T Add<T>(Transform parent, string name, Vector2 position, Vector2 size, int depth = 0) where T : UIWidget, new()
    {
        var obj = new GameObject(name);
        // The parent is set first and without keeping the world position, so the position given
        // next is relative to the parent.
        obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.LocalPosition = new Vector3(position, 0f);
        var w = obj.AddComponent<T>();
        w.SetSize(size.X, size.Y);
        w.Depth = depth;
        return w;
    }

    public static UIPanel AddPanel(Transform parent, string name, int depth)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var panel = obj.AddComponent<UIPanel>();
        panel.Depth = depth;
        return panel;
    }

    /// <summary>The commands of the UI pass of the last frame.</summary>
    public static List<DrawCommand> LastUICommands(HeadlessHost host)
    {
        var frame = host.Render.LastFrame ?? throw new InvalidOperationException("No frame drawn yet.");
        // Commands of several passes are joined in drawing order, so a test with more than one
        // root gets them as one list.
        return frame.Passes.SelectMany(p => p.Commands).ToList();
    }

    public static Color Tint(float v) => new(v, v, v);
}
