using Korvalis.Engine;

namespace Korvalis.Levels;

/// <summary>
/// The player's level that the Game scene is to play (level type <c>Custom</c>), and where
/// play leads back to: the editor's session for a test play, or the My levels list.
/// </summary>
/// <remarks>Main thread only; it belongs to the current runtime.</remarks>
public static class CustomPlay
{
    /// <summary>The level to play; null when no level of the player's is chosen.</summary>
    public static CustomLevel? Level
    {
        get => S.Level;
        private set => S.Level = value;
    }

    /// <summary>The saved level being played, whose best time a clear improves; null for a level not saved.</summary>
    public static string? MyLevelId
    {
        get => S.MyLevelId;
        private set => S.MyLevelId = value;
    }

    /// <summary>Whether the menu should open on the WORLD list when it next starts.</summary>
    public static bool ShowWorld
    {
        get => S.ShowWorld;
        set => S.ShowWorld = value;
    }

    /// <summary>The world level being played, whose clears are sent to the server; null for a level not published.</summary>
    public static string? WorldLevelId
    {
        get => S.WorldLevelId;
        private set => S.WorldLevelId = value;
    }

    /// <summary>The run raced as a ghost on a world level (its record), or null.</summary>
    public static Replays.RunReplay? Ghost
    {
        get => S.Ghost;
        private set => S.Ghost = value;
    }

    /// <summary>The editor session a test play returns to; null when play returns to the menu.</summary>
    public static EditorModel? Editor
    {
        get => S.Editor;
        private set => S.Editor = value;
    }

    /// <summary>A message for the menu to show when it next starts (a share code that could not be played); null when none.</summary>
    public static string? Notice
    {
        get => S.Notice;
        set
        {
            S.Notice = value;
        }
    }

    /// <summary>Whether the menu should open on the My levels list when it next starts.</summary>
    public static bool ShowMyLevels
    {
        get => S.ShowMyLevels;
        set
        {
            S.ShowMyLevels = value;
        }
    }

    /// <summary>Chooses a level to play and where play leads back to.</summary>
    public static void Choose(CustomLevel level, string? myLevelId, EditorModel? editor)
    {
        ArgumentNullException.ThrowIfNull(level);
        Level = level.Clone();
        Level.TrimRows();
        MyLevelId = myLevelId;
        Editor = editor;
        WorldLevelId = null;
        Ghost = null;
    }

    /// <summary>Chooses a world level to play, racing <paramref name="ghost"/> when given; play leads back to the WORLD list.</summary>
    public static void ChooseWorld(CustomLevel level, string worldLevelId, Replays.RunReplay? ghost)
    {
        ArgumentException.ThrowIfNullOrEmpty(worldLevelId);
        Choose(level, null, null);
        WorldLevelId = worldLevelId;
        Ghost = ghost;
    }

    /// <summary>Opens the editor on this session next (a new level, or one of My levels), with no level chosen to play.</summary>
    public static void Edit(EditorModel editor)
    {
        ArgumentNullException.ThrowIfNull(editor);
        Clear();
        Editor = editor;
    }

    /// <summary>Forgets the chosen level, as leaving its play does.</summary>
    public static void Clear()
    {
        Level = null;
        MyLevelId = null;
        Editor = null;
        WorldLevelId = null;
        Ghost = null;
    }

    private static State S => Runtime.Current.State<State>();

    /// <summary>What one runtime holds of CustomPlay.</summary>
    private sealed class State
    {
        public bool ShowMyLevels;
        public bool ShowWorld;
        public string? Notice;
        public CustomLevel? Level;
        public string? MyLevelId;
        public EditorModel? Editor;
        public string? WorldLevelId;
        public Replays.RunReplay? Ghost;
    }
}
