/*
 * Checks that touch recordings are faithful, both as played runs and as text. Record lets an
 * Autoplayer drive the engine through a RecordingTouchSource, which fills a TouchRecording. Replay
 * feeds that recording to a new world and makes the level requests itself, with no LevelRunner.
 * End reduces both runs to values that can be compared. Record has to set EndFrame before Replay
 * starts, because that number bounds the replay loop. The text tests need no engine: one sends a
 * hand-made recording through ToString and TryRead, the other feeds TryRead broken texts.
 */
using Hopjack.Autoplay;
using Hopjack.Game.Core;
using Hopjack.Game.Npc;
using Hopjack.Game.Player;
using Hopjack.Platform.Core;

namespace Hopjack.Game.Tests.Autoplay;

/// <summary>
/// A run the autoplayer played, recorded touch by touch, replayed in a fresh engine without the autoplayer:
/// the replay must end in the very same state (the creature, every NPC, the game state, every object's hash).
/// </summary>
public sealed class ReplayTests
{
    // Long enough for jumps, rides and shots in each level; the run need not win to be repeatable.
    private const float SecondsPerLevel = 25f;

    [Fact]
    public void ARecordedAutoplayOfTheFirstLevelsReplaysToTheSameEndState()
    {
        List<string> levels = AutoplayWorld.ShippedList();
        string[] played = [.. levels.Take(3)];
        var recording = new TouchRecording();
        End recorded = Record(played, recording);

        End replayed = Replay(recording);

        // Two runs without touches would also end alike, so the comparison below means something
        // only if the autoplayer really acted.
        Assert.True(recording.Steps.Count > 10, $"the autoplayer hardly touched the screen ({recording.Steps.Count} steps)");
        Assert.Equal(recorded.Frames, replayed.Frames);
        // The readable summary is compared before the hash, so a mismatch it can show is reported
        // with names and positions rather than as two bare numbers.
        Assert.Equal(recorded.Summary, replayed.Summary);
        Assert.Equal(recorded.Hash, replayed.Hash);
    }

    [Fact]
    public void ARecordingReadBackFromItsTextReplaysTheSameTouches()
    {
        var recording = new TouchRecording { StartLevel = "Level01", EndFrame = 90, EndState = 0x0123456789abcdefUL };
        recording.Steps.Add(new TouchStep(3, TouchAction.Down, 0, new Vec2(270.1f, 412.33334f)));
        // A third has no finite decimal form and 1e-7 is tiny, so the exact comparison of the
        // steps fails if writing or reading loses float digits.
        recording.Steps.Add(new TouchStep(4, TouchAction.Move, 0, new Vec2(1f / 3f, 1e-7f)));
        recording.Steps.Add(new TouchStep(9, TouchAction.Up, 0, new Vec2(1f / 3f, 1e-7f)));
        // Level requests share the step list with touches and have to survive the text too.
        recording.Steps.Add(new TouchStep(40, TouchAction.Level, 2, Vec2.Zero));

        Assert.True(TouchRecording.TryRead(recording.ToString(), out TouchRecording back, out string error), error);

        Assert.Equal(recording.Steps, back.Steps);
        Assert.Equal(("Level01", 90, 0x0123456789abcdefUL), (back.StartLevel, back.EndFrame, back.EndState));
        Assert.Equal((540, 960), (back.ScreenWidth, back.ScreenHeight));
    }

    public static TheoryData<string, string> BrokenRecordings => new()
    {
        { "", "begins with 'hopjack-touches 1'" },
        { "hopjack-touches 2\n", "line 1: not a touch recording" },
        { "hopjack-touches 1\n5 down 0 10\n", "line 2: a step is" },
        { "hopjack-touches 1\n5 press 0 10 10\n", "line 2: a step is" },
        { "hopjack-touches 1\n9 down 0 1 1\n5 up 0 1 1\n", "line 3: a step comes before" },
        { "hopjack-touches 1\nscreen 0 960\n", "line 2: expected" },
        { "hopjack-touches 1\n3 move 0 NaN 4\n", "line 2: a step is" },
    };

    [Theory]
    [MemberData(nameof(BrokenRecordings))]
    public void ABrokenRecordingIsRefusedWithItsLine(string text, string expected)
    {
        Assert.False(TouchRecording.TryRead(text, out _, out string error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    private static End Record(string[] levels, TouchRecording recording)
    {
        // The runner and the recorder must share this one player: the world gets its touches
        // through the recorder while the runner works with the player directly.
        var player = new Autoplayer();
        var recorder = new RecordingTouchSource(player, recording);
        using var world = new AutoplayWorld(recorder, levels[0]);
        // A level change is not a touch, so the runner reports it to the recorder; otherwise the
        // replay would have no request to act on.
        var runner = new LevelRunner(world.Engine, player) { LevelRequested = recorder.NoteLevelRequest };
        foreach (string level in levels)
        {
            runner.Play(level, SecondsPerLevel);
        }

        recording.EndFrame = recorder.Frame;
        return End.Of(world.Engine, recorder.Frame);
    }

    private static End Replay(TouchRecording recording)
    {
        var replay = new ReplayTouchSource(recording);
        List<string> levels = AutoplayWorld.ShippedList();
        using var world = new AutoplayWorld(replay, levels[0]);
        // Frames count from 1 and the end is included, so an EndFrame of 90 runs exactly 90
        // frames.
        for (int frame = 1; frame <= recording.EndFrame; frame++)
        {
            // The request is looked up before the frame runs, so the level is asked for ahead of
            // that frame's touches. Null and negative results both mean no request here.
            if (replay.LevelRequestBefore(frame) is int index and >= 0)
            {
                LevelLoader.Instance?.PlayLevel(index);
            }

            world.Engine.RunFrame(LevelRunner.Dt);
        }

        return End.Of(world.Engine, replay.Frame);
    }

    private sealed record End(int Frames, string Summary, ulong Hash)
    {
        /// <summary>
        /// Has to run while the world is alive, since it reads live nodes and the static player.
        /// The result holds just numbers and text, so it outlives the world its caller disposes.
        /// </summary>
        public static End Of(Engine engine, int frames)
        {
            PlayerController? player = LevelController.Player;
            var npcs = new List<NpcController>();
            engine.FindAll(npcs);
            string summary = $"{engine.Scenes.ActiveScene.Name} {GameManager.CurrentGameState} creature {player?.Node.Position} "
                + string.Join(" ", npcs.Select(n => $"{n.GameObject.Name}:{n.Node.Position}:{n.NPCState}:{n.Hittable?.CurrentHealth}"));
            return new End(frames, summary, RunState.Hash(engine));
        }
    }
}
