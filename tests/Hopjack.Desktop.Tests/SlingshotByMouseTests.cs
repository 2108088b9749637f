using Hopjack.Desktop.Tests.Support;
using static Hopjack.Game.Player.PlayerMovement;

namespace Hopjack.Desktop.Tests;

/// <summary>
/// The slingshot in a person's hand: the left mouse button as the finger, moved in window pixels (from the
/// top-left, as the window reports them) in a 540×960 window, pressed where the creature shows on screen,
/// in a <see cref="Yard"/> made of the shipped creature, input rig, camera rig and HUD. A full pull is the
/// ring drawn around the finger: 150 pixels in this window.
/// </summary>
public class SlingshotByMouseTests
{
    // Ground units of a full pull, and the pixels of one in a 540×960 window.
    internal const float FullJump = 10f;
    private const float FullPullPixels = 150f;

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(8f, 6f)]
    [InlineData(-14f, 0f)]
    [InlineData(0f, 25f)]
    public void ATapOrAPullOfAFewPixelsOnTheCreatureDoesNotJump(float dx, float dy)
    {
        using var yard = new Yard();
        Vec3 before = yard.Creature;

        Flight flight = yard.Pull(new Vec2(dx, dy));

        Assert.False(flight.Flew);
        Assert.Equal(MovementType.None, yard.Movement.CurrentMovement);
        Assert.True(Yard.Flat(yard.Creature - before).Length() < 0.05f, $"the creature moved to {yard.Creature}");
    }

    [Fact]
    public void TheLengthOfThePullSetsTheLengthOfTheJump()
    {
        using var shortYard = new Yard();
        Flight shortJump = shortYard.Pull(new Vec2(0f, 50f));
        using var longYard = new Yard();
        Flight longJump = longYard.Pull(new Vec2(0f, 140f));

        // Pulled straight toward the bottom of the window, the creature jumps straight up the yard.
        Assert.True(shortJump.Flew && longJump.Flew);
        AssertJump(shortJump, expectedDegrees: 90f, expectedLength: FullJump * 50f / FullPullPixels);
        AssertJump(longJump, expectedDegrees: 90f, expectedLength: FullJump * 140f / FullPullPixels);
        Assert.True(longJump.Length > shortJump.Length + 4f, $"{shortJump.Length} and {longJump.Length}");
    }

    [Fact]
    public void APullBeyondTheRingJumpsNoFartherThanAFullPull()
    {
        using var yard = new Yard();

        Flight flight = yard.Pull(new Vec2(0f, 260f));

        AssertJump(flight, expectedDegrees: 90f, expectedLength: FullJump);
    }

    [Fact]
    public void APullBackAndToTheRightJumpsForwardAndToTheLeft()
    {
        using var yard = new Yard();

        Flight flight = yard.Pull(new Vec2(80f, 80f));

        // Opposite the pull, at the pull's angle: up the yard and to the left, 45 degrees off straight.
        AssertJump(flight, expectedDegrees: 135f, expectedLength: FullJump * 80f * MathF.Sqrt(2f) / FullPullPixels);
    }

    [Fact]
    public void TheAimIsTheSameWhereverTheCreatureStandsOnScreen()
    {
        using var yard = new Yard();
        Vec2 first = yard.CreatureOnWindow();
        yard.Walk(new Vec2(-200f, 0f), frames: 50);
        Vec2 second = yard.CreatureOnWindow();
        Assert.True(Vec2.Distance(first, second) > 60f, $"the creature stayed at {first} on screen ({second})");

        Flight flight = yard.Pull(new Vec2(-60f, 60f));

        AssertJump(flight, expectedDegrees: 45f, expectedLength: FullJump * 60f * MathF.Sqrt(2f) / FullPullPixels);
    }

    [Fact]
    public void WhileRidingAGuardATapKeepsTheRideAndAPullJumpsOffOppositeIt()
    {
        using var yard = new Yard(guardAhead: 5f);
        Flight onto = yard.Pull(new Vec2(0f, 75f));
        Assert.True(onto.Flew);
        Assert.NotNull(yard.Player.PossessedNpc);
        yard.Frames(60);

        Flight tap = yard.Pull(Vec2.Zero);
        Assert.False(tap.Flew);
        Assert.NotNull(yard.Player.PossessedNpc);

        Flight off = yard.Pull(new Vec2(90f, 0f));
        Assert.Null(yard.Player.PossessedNpc);
        AssertJump(off, expectedDegrees: 180f, expectedLength: FullJump * 90f / FullPullPixels);
    }

    // The landing, seen from the take-off on the ground plane: its direction (degrees from world x toward
    // world z, so 90 is straight up the yard) within a few degrees, its length within a unit.
    internal static void AssertJump(Flight flight, float expectedDegrees, float expectedLength)
    {
        Assert.True(flight.Flew, "no jump");
        float off = MathF.Abs(((flight.Degrees - expectedDegrees + 540f) % 360f) - 180f);
        Assert.True(off < 8f, $"jumped at {flight.Degrees:0.0} degrees, {off:0.0} off {expectedDegrees}, from {flight.TakeOff} to {flight.Landing}");
        Assert.True(MathF.Abs(flight.Length - expectedLength) < 1f, $"jumped {flight.Length:0.00} units, expected {expectedLength:0.00}");
    }
}
