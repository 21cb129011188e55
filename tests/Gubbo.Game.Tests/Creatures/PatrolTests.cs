/*
 * Checks the creature's patrol: the route it loops over, the timing and turning of each leg, what
 * stops it, and how lists that are too short are reported. Creature builds one with a chosen
 * number of waypoints, before the scene begins. The long test samples position and yaw frame by
 * frame and afterwards compares them with times worked out from Travel and Turn.
 */
using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Grown;

public class PatrolTests
{
    /// <summary>
    /// The last two points lie off the square. The visit check looks for them too, so a creature
    /// that wandered past the fourth waypoint would be noticed.
    /// </summary>
    private static readonly Vector3[] Waypoints =
    {
        new(0, 0, 0), new(8, 0, 0), new(8, 0, 8), new(0, 0, 8), new(20, 0, 20), new(30, 0, 30),
    };
    /// <summary>
    /// The first four times all differ, so a leg that used another leg's time would miss its
    /// arrival window.
    /// </summary>
    private static readonly float[] Travel = { 1.0f, 0.5f, 1.5f, 0.75f, 3f, 3f };
    private const float Turn = 0.25f;

    private static zarodovav_Adlut Creature(GameTestHost t, int waypoints)
    {
        var route = t.Obj("Route");
        var z = t.Add<zarodovav_Adlut>("ZarodovavAdult");
        // Starts away from all the waypoints, so that the first leg is a real journey and no visit
        // is recorded before it ends.
        z.Owner.Position = new Vector3(-3, 0, -3);
        for (int i = 0; i < waypoints; i++)
        {
            var w = t.Obj("W" + i, route);
            w.Position = Waypoints[i];
            z.moveTrans.Add(w);
            z.moveTimes.Add(Travel[i]);
        }
        z.rotTime = Turn;
        return z;
    }

    [Fact]
    public void Six_waypoints_still_loop_over_the_first_four_with_travel_plus_turn_per_leg()
    {
        using var t = new GameTestHost();
        var z = Creature(t, 6);
        t.Begin();

        const float dt = 1f / 60f;
        var visits = new List<(int index, float time)>();
        var yaws = new List<(float time, float yaw)>();
        int last = -1;
        // The time limit ends the loop if the creature stalls; the visit list is then too short
        // and the next assertion fails.
        while (visits.Count < 6 && t.Host.Time.SceneTime < 20f)
        {
            t.Frames(1, dt);
            yaws.Add((t.Host.Time.SceneTime, z.Owner.LocalEulerAngles.Y));
            for (int k = 0; k < Waypoints.Length; k++)
            {
                // While the creature stands turning it is at the same waypoint for many frames;
                // comparing with the last index records that stay once.
                if (Vector3.Distance(z.Owner.Position, Waypoints[k]) > 1e-3f || k == last) continue;
                visits.Add((k, t.Host.Time.SceneTime));
                last = k;
            }
        }

        Assert.Equal(new[] { 0, 1, 2, 3, 0, 1 }, visits.Select(v => v.index));
        float legStart = 0f;
        for (int i = 0; i < visits.Count; i++)
        {
            // Leg 4 is back at waypoint 0. Legs start at 0, 1.25, 2, 3.75 and 4.75 s, so its
            // arrival is due at 4.75 + 1 = 5.75 s.
            int w = i % 4;
            // Arrival is the end of this leg's travel; the tween may land up to a frame ahead of its wait.
            Assert.InRange(visits[i].time, legStart + Travel[w] - 2 * dt - 1e-3f, legStart + Travel[w] + 2 * dt + 1e-3f);
            // Half-way through the travel every earlier leg has ended with its quarter turn.
            float mid = legStart + Travel[w] / 2f;
            float actual = yaws.Find(y => y.time >= mid).yaw;
            float expected = 90f * i % 360f;
            // Measures the shortest way round the circle: a yaw of 359.995 against 0 gives 179.995
            // after wrapping, so a difference of 0.005 and not nearly 360.
            float diff = MathF.Abs(MathX.Wrap360(actual - expected + 180f) - 180f);
            Assert.True(diff < 0.01f, $"leg {i}: yaw {actual}, expected {expected}");
            legStart += Travel[w] + Turn;
        }
        Assert.Equal(0, z.moveIndex);
    }

    [Fact]
    public void Deactivating_the_creature_ends_the_patrol()
    {
        using var t = new GameTestHost();
        var z = Creature(t, 4);
        t.Begin();
        // At 1.1 s the first travel of 1 s is over and the 0.25 s turn is under way, so the patrol
        // is cut off in the middle of a leg.
        t.Seconds(1.1f);
        z.Owner.SetActive(false);
        t.Seconds(0.5f);
        z.Owner.SetActive(true);
        var parked = z.Owner.Position;
        t.Seconds(3f);
        Assert.Equal(parked, z.Owner.Position);
    }

    [Theory]
    [InlineData(3, 4, "moveTrans")]
    [InlineData(4, 2, "moveTimes")]
    [InlineData(0, 0, "moveTrans")]
    public void A_short_patrol_list_is_a_load_error_and_no_patrol_starts(int waypoints, int times, string field)
    {
        using var t = new GameTestHost();
        var z = Creature(t, waypoints);
        // Creature adds one time per waypoint, so the list is emptied and refilled to get a length
        // that differs from the waypoint count.
        z.moveTimes.RemoveRange(0, z.moveTimes.Count);
        for (int i = 0; i < times; i++) z.moveTimes.Add(1f);

        var errors = new List<string>();
        z.OnValidate(errors);
        Assert.Contains(errors, e => e.Contains(field));

        var start = z.Owner.Position;
        // The same fault must also show at run time: the creature stays where it is and the log
        // names the field.
        t.Begin();
        t.Seconds(2f);
        Assert.Equal(start, z.Owner.Position);
        Assert.Contains(t.Log.Lines, l => l.Kind == "error" && l.Text.Contains(field));
    }

    [Fact]
    public void Four_waypoints_validate_cleanly()
    {
        using var t = new GameTestHost();
        var errors = new List<string>();
        Creature(t, 4).OnValidate(errors);
        Assert.Empty(errors);
    }
}
