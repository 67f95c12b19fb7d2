using Korvalis.Engine;

namespace Korvalis.Levels;

/// <summary>
/// The player's level that the Game scene is to play (level type <c>Custom</c>), and where
/// play leads back to: the editor's session for a test play, or the My levels list.
/// </summary>
/// <remarks>Main thread only; forgotten with the engine's static state.</remarks>
public static class CustomPlay
{
    private static bool s_ResetRegistered;
    private static bool s_ShowMyLevels;
    private static string? s_Notice;

    /// <summary>The level to play; null when no level of the player's is chosen.</summary>
    public static CustomLevel? Level { get; private set; }

    /// <summary>The saved level being played, whose best time a clear improves; null for a level not saved.</summary>
    public static string? MyLevelId { get; private set; }

    /// <summary>The editor session a test play returns to; null when play returns to the menu.</summary>
    public static EditorModel? Editor { get; private set; }

    /// <summary>A message for the menu to show when it next starts (a share code that could not be played); null when none.</summary>
    public static string? Notice
    {
        get => s_Notice;
        set
        {
            Register();
            s_Notice = value;
        }
    }

    /// <summary>Whether the menu should open on the My levels list when it next starts.</summary>
    public static bool ShowMyLevels
    {
        get => s_ShowMyLevels;
        set
        {
            Register();
            s_ShowMyLevels = value;
        }
    }

    /// <summary>Chooses a level to play and where play leads back to.</summary>
    public static void Choose(CustomLevel level, string? myLevelId, EditorModel? editor)
    {
        ArgumentNullException.ThrowIfNull(level);
        Register();
        Level = level.Clone();
        Level.TrimRows();
        MyLevelId = myLevelId;
        Editor = editor;
    }

    /// <summary>Opens the editor on this session next (a new level, or one of My levels), with no level chosen to play.</summary>
    public static void Edit(EditorModel editor)
    {
        ArgumentNullException.ThrowIfNull(editor);
        Register();
        Clear();
        Editor = editor;
    }

    /// <summary>Forgets the chosen level, as leaving its play does.</summary>
    public static void Clear()
    {
        Level = null;
        MyLevelId = null;
        Editor = null;
    }

    private static void Register()
    {
        if (s_ResetRegistered)
            return;
        s_ResetRegistered = true;
        StaticState.Register(static () =>
        {
            Clear();
            s_ShowMyLevels = false;
            s_Notice = null;
            s_ResetRegistered = false;
        });
    }
}
