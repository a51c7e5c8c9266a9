using System.Numerics;
using Xunit.Abstractions;

namespace FuneralHome.Tests.Reliability;

/// <summary>
/// Random fingers on the real funeral home: seeded presses, taps, drags, long holds and releases anywhere on the
/// screen, in spells between spells of the autopilot playing (so the random input also lands mid-burial, mid-funeral
/// and in unlock zones). Every simulated second the world must still make sense.
/// </summary>
public sealed class MonkeyTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void RandomPointerInputNeverBreaksTheWorld(int baseSeed)
    {
        int seed = LongRuns.Seed(baseSeed);
        int seconds = LongRuns.MonkeySeconds;
        var random = new Random(seed);
        using var played = new PlayedWorld(seed);
        var fingers = new Fingers(random, played);
        Autopilot? pilot = null;
        double spellEnds = 0;
        var census = new List<WorldCensus>();

        for (int second = 1; second <= seconds; second++)
        {
            if (played.Scene.Clock.TimeAsDouble >= spellEnds)
            {
                // Spells of 2 to 15 seconds; the monkey gets about two thirds of the time.
                spellEnds = played.Scene.Clock.TimeAsDouble + 2 + (random.NextDouble() * 13);
                fingers.LetGo();
                if (pilot is not null)
                {
                    played.Scene.Destroy(pilot.SceneObject);
                    pilot = null;
                }
                if (random.NextDouble() < 0.35)
                {
                    pilot = played.AddAutopilot();
                }
            }
            for (int frame = 0; frame < 60; frame++)
            {
                if (pilot is null)
                {
                    fingers.Frame();
                }
                played.Host.Step();
            }
            string? broken = WorldInvariants.Broken(played);
            Assert.True(broken is null, $"seed {seed}, second {second}: {broken}\n{WorldCensus.Take(played.Scene)}");
            census.Add(WorldCensus.Take(played.Scene));
        }

        output.WriteLine($"seed {seed}, {seconds} s: {played.World.Burials} burials, {played.World.Unlocked} graves bought, money {played.World.Money}");
        output.WriteLine($"last: {census[^1]}");
        CensusAssert.StaysFlat(census, $"seed {seed}");
    }

    /// <summary>One random finger: each touch is a tap, a drag or a long hold, somewhere on the screen.</summary>
    private sealed class Fingers(Random random, PlayedWorld played)
    {
        private int framesLeft;
        private bool down;
        private Vector2 position;
        private Vector2 velocity;

        public void Frame()
        {
            var input = played.Input;
            if (!down)
            {
                if (random.NextDouble() < 0.08)
                {
                    position = WorldInvariants.AnyPoint(random, played.Scene.Screen);
                    double kind = random.NextDouble();
                    (framesLeft, float speed) = kind < 0.4 ? (random.Next(1, 4), 0f)
                        : kind < 0.8 ? (random.Next(10, 240), 2f + (random.NextSingle() * 25f))
                        : (random.Next(60, 600), 0f);
                    float angle = random.NextSingle() * MathF.Tau;
                    velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
                    input.Press(position);
                    down = true;
                }
                return;
            }
            if (--framesLeft <= 0)
            {
                LetGo();
                return;
            }
            if (velocity != Vector2.Zero)
            {
                if (random.NextDouble() < 0.05)
                {
                    float angle = random.NextSingle() * MathF.Tau;
                    velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * velocity.Length();
                }
                position += velocity;
                input.MoveTo(position);
            }
        }

        public void LetGo()
        {
            if (down)
            {
                played.Input.Release();
                down = false;
            }
        }
    }
}
