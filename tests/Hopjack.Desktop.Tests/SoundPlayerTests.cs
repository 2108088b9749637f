/*
 * Checks what RaylibSoundPlayer and the built game report when sound goes wrong: a bad sound name,
 * a broken mix file, no sound server. The first two tests build the player in-process on a
 * SoundDevice and read its messages from a StringWriter; the last runs the game as a child process
 * and reads its standard error and its log. The using declarations dispose in reverse order, so
 * the player goes before its device and the temp folder goes last.
 */
using Hopjack.Desktop.Audio;
using Hopjack.Desktop.Hosting;
using Hopjack.Desktop.Tests.Support;
using Hopjack.Platform.Audio;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.Settings;

namespace Hopjack.Desktop.Tests;

public class SoundPlayerTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GoodNamesPlayWhenADeviceOrARecordingIsThereAndBadNamesAreReportedOnceEachWithOrWithoutOne(bool recording)
    {
        var error = new StringWriter();
        using var temp = new TempFolder();
        // Machines without sound output (CI) open a device that is not ready: the game runs on, silently,
        // unless its output is recorded (then a null output takes the device's place).
        using var device = SoundDevice.Open();
        using var player = new RaylibSoundPlayer(device, Path.Combine(AssetLibrary.FindAssetRoot()!, "sounds"), error, recording ? temp["out.wav"] : null);
        var settings = new SettingsStore();
        SoundVolume.Set(settings, 0.5f);
        player.Settings = settings;
        // Two bad names played three times each make six bad calls but must leave two lines, in
        // the order the names were first played. The three clicks alone account for the voices
        // counted at the end.
        for (int i = 0; i < 3; i++)
        {
            player.Play("click", 1f);
            player.Play("no-such-sound", 1f);
            player.Play("../levels/Sandbox", 1f);
        }

        string[] lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Contains("no sound 'no-such-sound'", lines[0], StringComparison.Ordinal);
        Assert.Contains("'../levels/Sandbox' is not a valid sound name", lines[1], StringComparison.Ordinal);
        // Three quick clicks overlap on their own voices when they can be heard.
        Assert.Equal(player.IsAudible || recording ? 3 : 0, player.PlayingCount);
    }

    [Theory]
    [InlineData("{ \"voices\": 3 }", "unknown key \"voices\"")]
    [InlineData("{ \"stings\": [\"winn\"] }", "\"stings\" names 'winn', which is no sound of")]
    [InlineData("{ \"voicesPerSound\": 0 }", "\"voicesPerSound\" is a whole number from 1 to 24")]
    [InlineData("{ \"stings\": \"win\" }", "cannot be used")]
    [InlineData("not json", "cannot be used")]
    public void ABrokenMixFileIsNamedInOneLineAndTheSoundsPlayWithTheDefaultMix(string mix, string expected)
    {
        using var temp = new TempFolder();
        string sounds = temp["sounds"];
        Directory.CreateDirectory(sounds);
        // The mix file is alone in this folder, so a sting such as 'winn' can match no sound
        // there.
        File.WriteAllText(Path.Combine(sounds, RaylibSoundPlayer.MixFile), mix);
        var error = new StringWriter();
        using var device = SoundDevice.Open();

        // No Play call follows, so the constructor itself has to read the mix and write the
        // message.
        using var player = new RaylibSoundPlayer(device, sounds, error, temp["out.wav"]);

        string line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("mix.json cannot be used", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        // Splitting on '\n' leaves a '\r' where lines end in "\r\n"; TrimEnd drops it so the
        // ending can match.
        Assert.EndsWith("the sounds play with the default mix", line.TrimEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void WithADeadSoundServerTheLibrariesMessagesGoToTheLogAndTheTerminalGetsOneLine()
    {
        using var temp = new TempFolder();
        string data = temp["data"];

        // The variable is set for the child process only, and names a socket that does not exist,
        // so connecting fails.
        GameResult run = GameProcess.RunOnVirtualScreen("", ["--level", "Sandbox", "--frames", "3", "--data-dir", data], env => env["PULSE_SERVER"] = "unix:/nonexistent/hopjack-no-server");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        string log = Path.Combine(data, HostLog.FileName);
        // The whole line is compared, log path included, so a second line or any change in wording
        // fails here.
        Assert.Equal($"hopjack: no sound: no sound device answered (the sound library's messages are in {log}); the game plays silent", Assert.Single(run.ErrorLines));
        Assert.Equal("", run.Output);
        Assert.Contains(File.ReadAllLines(log), l => l.Contains(" sound: ", StringComparison.Ordinal));
    }
}
