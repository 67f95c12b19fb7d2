/*
 * Checks that a level with faults is turned away when its code is imported, when it is played,
 * shared or verified in the editor, and when it is given as a play code at launch.
 * LevelCodeTests.Drawn builds the levels from rows of characters, with Types giving the brick type
 * of each. Encoding such a level still works, so each refusal of a code comes from the check after
 * decoding, and the player is told the reason.
 */
using Korvalis.Boot;
using Korvalis.Data;
using Korvalis.Engine.Scenes;
using Korvalis.Levels;
using Korvalis.Scenes;

namespace Korvalis.Tests.Levels;

/// <summary>Levels the stage tool would refuse: their codes are refused, the editor will not play or share them, and --play-code leads to the menu.</summary>
public sealed class RefusedLevelTests : IDisposable
{
    private readonly EditorWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Maps the characters of the drawn rows to brick types: 9 is steel, which cannot be broken, 71
    /// drops cash, and 99 is a type the game data does not know. A dot is an empty cell and needs
    /// no entry.
    /// </summary>
    private static readonly Dictionary<char, int> Types = new() { ['1'] = 1, ['X'] = 9, ['$'] = 71, ['?'] = 99 };

    /// <summary>
    /// Each entry gives name, speed, scale, gap and rows. Most keep 5, 100 and 4, so the layout is
    /// at fault; "a scale too small" drops the scale to 10 and "too fast" raises the speed to 25.
    /// In "walled in" the one breakable brick has steel on both sides and in the next row.
    /// </summary>
    public static TheoryData<string, int, int, int, string[]> Refused() => new()
    {
        { "only steel", 5, 100, 4, ["XXXX"] },
        { "cash in a normal level", 5, 100, 4, ["11$1"] },
        { "an unknown brick type", 5, 100, 4, ["1?11"] },
        { "past the side walls", 5, 100, 4, ["1111111111"] },
        { "below the brick area", 5, 200, 10, ["1", ".", ".", ".", ".", ".", ".", "1"] },
        { "walled in", 5, 100, 4, ["X1X", ".X."] },
        { "a scale too small", 5, 10, 4, ["1"] },
        { "too fast", 25, 100, 4, ["1"] },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_code_for_a_level_the_stage_tool_refuses_is_refused_with_its_reason(string name, int speed, int scale, int gap, string[] rows)
    {
        var level = LevelCodeTests.Drawn(name, speed, scale, gap, rows, Types);
        var (info, cells) = level.ToStage();
        // The validator is asked directly so that the expected reason need not be copied here.
        // Several problems may be found, but the import reports only the first.
        var problems = StageValidator.Check(info, cells, isEvent: false, DataManager.Instance!);
        Assert.NotEmpty(problems);

        Assert.Null(CustomLevelCheck.Import(LevelCode.Encode(level), DataManager.Instance!, out string? error));
        Assert.Equal(CustomLevelCheck.NotPlayablePrefix + problems[0].Message, error);
    }

    [Fact]
    public void The_editor_neither_plays_nor_shares_nor_verifies_a_level_the_check_refuses()
    {
        var editor = m_World.OpenEditor(new EditorModel(LevelCodeTests.Drawn("steel", 5, 100, 4, ["XXXX"], Types)));
        Assert.StartsWith("Not playable yet: the level has no breakable brick", editor.Status, StringComparison.Ordinal);
        // A known text on the clipboard shows afterwards that the refused share wrote nothing over
        // it.
        Platform.OS.Clipboard.Current.SetText("untouched");

        foreach (string button in new[] { "bottom/play", "bottom/share", "bottom/verify" })
        {
            m_World.TapEditor(button);
            Assert.Equal(("NOTICE", "the level has no breakable brick, so it would end before it starts"), EditorWorld.Notice());
            // Closing the notice makes sure that the next button has to raise one of its own.
            m_World.PressOk();
        }
        Assert.Equal(EditorSceneBuilder.Name, SceneManager.ActiveSceneName);
        Assert.Equal("untouched", Platform.OS.Clipboard.Current.GetText());
        Assert.False(editor.IsVerifying);
    }

    /// <summary>
    /// An ordinary first word such as "The" or "A" is lowered, while "SizeX" and "ID" keep their
    /// capitals because lowering them would change a name. An empty reason passes through.
    /// </summary>
    [Theory]
    [InlineData("The level has no bricks yet.", "the level has no bricks yet.")]
    [InlineData("A level holds at most 10 brick types.", "a level holds at most 10 brick types.")]
    [InlineData("SizeX is 0; it must be from 1 to 40", "SizeX is 0; it must be from 1 to 40")]
    [InlineData("the level has no layout rows", "the level has no layout rows")]
    [InlineData("ID 5 is taken", "ID 5 is taken")]
    [InlineData("", "")]
    public void A_reason_after_a_colon_starts_in_lower_case_unless_it_starts_with_a_name(string reason, string shown) =>
        Assert.Equal("Cannot: " + shown, CustomLevelCheck.AfterColon("Cannot: ", reason));

    [Fact]
    public void The_editors_status_on_an_empty_level_reads_as_one_sentence_and_its_notice_keeps_the_reason_as_it_stands()
    {
        var editor = m_World.OpenEditor();
        Assert.Equal("Not playable yet: the level has no bricks yet.", editor.Status);
        m_World.TapEditor("bottom/play");
        Assert.Equal(("NOTICE", CustomLevelCheck.EmptyMessage), EditorWorld.Notice());
    }

    [Fact]
    public void Play_code_with_a_refused_level_opens_the_menu_and_says_why()
    {
        string code = LevelCode.Encode(LevelCodeTests.Drawn("cash", 5, 100, 4, ["$$$$"], Types));
        GameBoot.Start(launch: new GameLaunch { PlayCode = code });

        Assert.True(m_World.RunUntilScene(MenuSceneBuilder.Name, 60f));
        Assert.Equal(("ERROR", CustomLevelCheck.NotPlayablePrefix + "brick type 71 drops cash, which only event levels may"), EditorWorld.Notice());
    }
}
