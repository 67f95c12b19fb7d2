using System.Numerics;
using Korvalis.Core;
using Korvalis.Data;
using Korvalis.Game;
using Korvalis.Profile;
using Korvalis.Replays;
using Korvalis.Scenes;
using Korvalis.Templates;

namespace Korvalis.Bench;

/// <summary>
/// The level the game benchmarks play: 200 unbreakable bricks, no drops, and a bar that spans
/// the field so that no ball is lost. The event level plays on without breakable bricks; the
/// normal level needs one, so one of its bricks has more hit points than a run can take.
/// </summary>
internal static class BenchLevel
{
    public const float Speed = 8f;

    /// <summary>Fills the stage tables and the profile and registers the Game scene, ready to load level 1 of <paramref name="type"/>.</summary>
    public static void Install(LevelType type)
    {
        var tables = new KVDataContainer(static _ => null);
        DataManager.Instance!.Serve(tables);
        tables.Brick.Add(new KVBrick { ID = 1, Hp = 1, Breakable = false });
        tables.Brick.Add(new KVBrick { ID = 2, Hp = 1_000_000, Breakable = true });
        if (type == LevelType.Event)
            tables.EventLevel.Add(new KVEventLevel { ID = 1, StageData = 1, BallSpeed = (int)Speed, BrickGap = 2, Star2 = 30, Star3 = 30, SizeX = 10, SizeY = 20, BrickScale = 60, Brick1 = 1 });
        else
            tables.StageInfo.Add(new KVStageInfo { ID = 1, StageData = 1, BallSpeed = (int)Speed, BrickGap = 2, Star1 = 30, Star2 = 30, Star3 = 30, SizeX = 10, SizeY = 20, BrickScale = 60, Brick1 = 1, Brick2 = 2 });
        for (int r = 0; r < 20; r++)
        {
            var row = new KVStageData { ID = 1 + r, Group = 1 };
            for (int c = 1; c <= 10; c++)
                typeof(KVStageData).GetField("Col" + c)!.SetValue(row, type == LevelType.Normal && r == 0 && c == 1 ? 2 : 1);
            tables.StageData.Add(row);
        }
        var app = AppManager.Instance!;
        app.userData = new UserData();
        app.SelectLevelType = type;
        app.EventNoCash = true;
        app.SelectLevel(1);
        PopupTemplates.Register();
        GameScene.Register();
    }

    /// <summary>
    /// Keeps a cleared best run of the normal level, <paramref name="frames"/> frames of 1/60 s
    /// with the bar swaying and its first ball circling the field, so the level is raced
    /// against its ghost.
    /// </summary>
    public static void KeepBestRun(int frames)
    {
        var data = DataManager.Instance!;
        var input = new ReplayRecorder();
        var firstBall = new BallPathRecorder();
        for (int i = 0; i < frames; i++)
        {
            input.BeginFrame(1f / 60f);
            input.Moved(MathF.Sin(i * 0.05f) * 0.02f);
            firstBall.Add(new Vector2(MathF.Cos(i * 0.02f) * 2.5f, MathF.Sin(i * 0.02f) * 3f));
        }
        var run = new RunReplay
        {
            SimulationVersion = ReplayFile.SimulationVersion,
            LevelType = LevelType.Normal,
            Level = 1,
            NoItems = false,
            StageDigest = StageDigest.Of(data.GetStageInfo(1)!, data.GetStageData(1), data.GetDropItem),
            BarSprite = "img_icon_ingame_bar",
            BallSkin = 1,
            StartAccumulator = 0,
            FrameCount = frames,
            Frames = input.Finish(),
            Result = new ReplayResult(true, frames / 60f, 3),
        };
        ReplayStore.Keep(run, firstBall);
    }

    /// <summary>
    /// The event level of the brick kinds: in every block of rows a moving steel brick with room to
    /// slide, a phasing steel brick, regrowing bricks that come back half a second after a ball
    /// breaks them, and one plain brick shut in by steel that keeps their row from counting as
    /// cleared; explosive and hidden bricks go off and show in the first frames. The drop table has
    /// a laser, a slow ball, a fire ball and a safety wall that outlast any run.
    /// </summary>
    public static void InstallKinds()
    {
        var tables = new KVDataContainer(static _ => null);
        DataManager.Instance!.Serve(tables);
        tables.Brick.Add(new KVBrick { ID = 1, Hp = 1, Breakable = false });
        tables.Brick.Add(new KVBrick { ID = 2, Hp = 1, Breakable = false, Kind = (int)BrickKind.Moving, KindValue = 150 });
        tables.Brick.Add(new KVBrick { ID = 3, Hp = 1, Breakable = false, Kind = (int)BrickKind.Phasing, KindValue = 5 });
        tables.Brick.Add(new KVBrick { ID = 4, Hp = 1, Breakable = true, Kind = (int)BrickKind.Regrowing, KindValue = 1 });
        tables.Brick.Add(new KVBrick { ID = 5, Hp = 1, Breakable = true });
        tables.Brick.Add(new KVBrick { ID = 6, Hp = 1, Breakable = true, Kind = (int)BrickKind.Explosive });
        tables.Brick.Add(new KVBrick { ID = 7, Hp = 1, Breakable = true, Kind = (int)BrickKind.Hidden });
        tables.DropItem.Add(new KVDropItem { ID = 1, Type = (int)ItemType.Laser, Value = 1_000_000 });
        tables.DropItem.Add(new KVDropItem { ID = 2, Type = (int)ItemType.SlowBall, Value = 80 });
        tables.DropItem.Add(new KVDropItem { ID = 3, Type = (int)ItemType.SafetyWall, Value = 1_000_000_000 });
        tables.DropItem.Add(new KVDropItem { ID = 4, Type = (int)ItemType.FireBall, Value = 1_000_000 });
        tables.EventLevel.Add(new KVEventLevel { ID = 1, StageData = 1, BallSpeed = (int)Speed, BrickGap = 2, Star2 = 30, Star3 = 30, SizeX = 10, SizeY = 20, BrickScale = 60, Brick1 = 1, Brick2 = 2, Brick3 = 3, Brick4 = 4, Brick5 = 5, Brick6 = 6, Brick7 = 7 });
        int[][] rows =
        [
            [1, 1, 1, 0, 0, 0, 0, 0, 0, 2],
            [1, 5, 1, 4, 4, 4, 4, 6, 7, 3],
            [1, 1, 1, 0, 0, 0, 0, 0, 0, 0],
            [0, 0, 0, 0, 0, 0, 0, 0, 0, 0],
        ];
        for (int r = 0; r < 20; r++)
        {
            var row = new KVStageData { ID = 1 + r, Group = 1 };
            for (int c = 1; c <= 10; c++)
                typeof(KVStageData).GetField("Col" + c)!.SetValue(row, rows[r % 4][c - 1]);
            tables.StageData.Add(row);
        }
        var app = AppManager.Instance!;
        app.userData = new UserData();
        app.SelectLevelType = LevelType.Event;
        app.EventNoCash = false;
        app.SelectLevel(1);
        PopupTemplates.Register();
        GameScene.Register();
    }

    /// <summary>Starts the powers of the kinds level's drop table: a laser, slow balls and the safety wall, and with <paramref name="fire"/> fire balls.</summary>
    public static void TakePowers(GameManager game, bool fire)
    {
        for (int id = 1; id <= (fire ? 4 : 3); id++)
        {
            game.AddItem(id, new Vector3(0f, 3f, 0f));
            var item = game.ItemList[^1];
            game.TakeItem(item);
            game.RemoveItem(item);
        }
    }

    /// <summary>Widens the bar over the field and adds running balls in random directions up to <paramref name="count"/>.</summary>
    public static void Fill(GameManager game, int count, bool wideBar = true)
    {
        if (wideBar)
            game.Player.Transform.LocalScale = new Vector3(4.7f, 1f, 1f);
        var random = new Random(7);
        for (int i = game.BallList.Count; i < count; i++)
        {
            var at = new Vector3((random.NextSingle() * 5.6f) - 2.8f, (random.NextSingle() * 4f) - 3.8f, 0f);
            float angle = random.NextSingle() * MathF.Tau;
            game.AddBall(at).Run(new Vector2(MathF.Cos(angle), MathF.Sin(angle)), Speed);
        }
    }
}
