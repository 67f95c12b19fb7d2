using Korvalis.Core;
using Korvalis.Data;
using Korvalis.Replays;

namespace Korvalis.Levels;

/// <summary>
/// Whether a level of the player's can be played: the stage tables' own level check
/// (<see cref="StageValidator.Check"/>, the one the stage tool applies to the shipped levels),
/// run on the level's row and grid against the loaded brick and drop-item tables, as a normal
/// level. The player is told the first problem.
/// </summary>
public static class CustomLevelCheck
{
    public const string EmptyMessage = "The level has no bricks yet.";
    public const string NotPlayablePrefix = "This level cannot be played: ";

    /// <summary>Why the level cannot be played, in words for the player; null when it can.</summary>
    public static string? Problem(CustomLevel level, DataManager data)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(data);
        var trimmed = level.Clone();
        trimmed.TrimRows();
        if (trimmed.Rows.Count == 0)
            return EmptyMessage;
        if (trimmed.Palette().Count > CustomLevel.MaxBrickTypes)
            return EditorModel.TooManyTypesMessage;
        var (info, cells) = trimmed.ToStage();
        var problems = StageValidator.Check(info, cells, isEvent: false, data);
        return problems.Count == 0 ? null : problems[0].Message;
    }

    /// <summary>Reads a share code and checks its level; the level, or null with the player's message in <paramref name="error"/>.</summary>
    public static CustomLevel? Import(string? code, DataManager data, out string? error)
    {
        var level = LevelCode.Decode(code, out error);
        if (level is null)
            return null;
        string? problem = Problem(level, data);
        if (problem is null)
            return level;
        error = AfterColon(NotPlayablePrefix, problem);
        return null;
    }

    /// <summary>
    /// Whether <paramref name="run"/> plays back on <paramref name="level"/> as this build makes it:
    /// a run of a level of a player's on these very rows, brick types and items, which the Game
    /// scene demands of a replay before it plays it back (a record made by another build may not).
    /// </summary>
    public static bool PlaysBack(CustomLevel level, RunReplay run, DataManager data)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(run);
        ArgumentNullException.ThrowIfNull(data);
        if (run.LevelType != LevelType.Custom || run.Level != 0)
            return false;
        // As the Game scene builds a chosen level: trimmed of its empty rows.
        var trimmed = level.Clone();
        trimmed.TrimRows();
        var (info, _) = trimmed.ToStage();
        return StageDigest.Matches(run, info, trimmed.BrickGrid(data.GetBrickData), data.GetDropItem);
    }

    /// <summary>
    /// A reason put after a prefix that ends in a colon, as one sentence: a first word that is a
    /// plain capitalised word is lowered ("The level has..." reads "the level has..."), while a
    /// name such as "SizeX" keeps its capitals.
    /// </summary>
    public static string AfterColon(string prefix, string reason)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentNullException.ThrowIfNull(reason);
        int wordEnd = 0;
        while (wordEnd < reason.Length && char.IsLetter(reason[wordEnd]))
            wordEnd++;
        bool plainWord = wordEnd > 0 && char.IsUpper(reason[0]);
        for (int i = 1; plainWord && i < wordEnd; i++)
            plainWord = char.IsLower(reason[i]);
        return plainWord ? prefix + char.ToLowerInvariant(reason[0]) + reason[1..] : prefix + reason;
    }
}
