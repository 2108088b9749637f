using Hopjack.Autoplay;
using Xunit.Abstractions;

namespace Hopjack.Game.Tests.Autoplay;

/// <summary>
/// The difficulty curve, measured as docs/difficulty.md measures it: the autoplayer with ten different
/// hands (seeds) plays the whole list in order, as the game moves from level to level. No level may take
/// more than twice the game time of the slower of its neighbours (medians over the hands), and none may
/// lose more than one run in ten.
/// </summary>
public sealed class DifficultyCurveTests(ITestOutputHelper output)
{
    private const int Hands = 10;
    private const float Budget = 180f;

    // Lost runs (failures and give-ups) a level may have over the ten hands: one in ten.
    private const int LostRunsAllowed = 1;

    [Fact]
    public void EveryLevelStaysInItsBandOverTenHands()
    {
        List<string> levels = AutoplayWorld.ShippedList();
        var seconds = levels.ToDictionary(l => l, _ => new List<float>(), StringComparer.Ordinal);
        var lost = levels.ToDictionary(l => l, _ => 0, StringComparer.Ordinal);
        for (int seed = 1; seed <= Hands; seed++)
        {
            var player = new Autoplayer(seed);
            using var world = new AutoplayWorld(player, levels[0]);
            var runner = new LevelRunner(world.Engine, player);
            foreach (string level in levels)
            {
                LevelResult result = runner.Play(level, Budget);
                output.WriteLine($"hand {seed}: {result}");
                Assert.True(result.Won, $"hand {seed}: {result}");
                seconds[level].Add(result.GameSeconds);
                lost[level] += result.Retries;
            }
        }

        var problems = new List<string>();
        for (int i = 0; i < levels.Count; i++)
        {
            string level = levels[i];
            float median = Median(seconds[level]);
            float neighbours = MathF.Max(i > 0 ? Median(seconds[levels[i - 1]]) : 0f, i + 1 < levels.Count ? Median(seconds[levels[i + 1]]) : 0f);
            output.WriteLine($"{level}: median {median:0.0} s, slowest {seconds[level].Max():0.0} s, {lost[level]} lost runs");
            if (median > 2f * neighbours)
            {
                problems.Add($"{level} takes {median:0.0} s, more than twice its slower neighbour's {neighbours:0.0} s");
            }

            if (lost[level] > LostRunsAllowed)
            {
                problems.Add($"{level} lost {lost[level]} runs over {Hands} hands");
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static float Median(List<float> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
