using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Grown;

/// <summary>The patrolling creature's trigger volume meeting a real player body and a thrown prop.</summary>
public class PatrolCatchPhysicsTests
{
    // The first leg ends on the player and its turn keeps the creature there for three seconds.
    private static readonly Vector3[] Route = { new(10, 0, 0), new(10, 0, 20), new(-10, 0, 20), new(-10, 0, 0) };
    private const float Travel = 2f, Turn = 3f;

    private sealed class Fixture : IDisposable
    {
        public readonly GameTestHost T = new();
        public readonly StoryStandIns Story;
        public readonly zarodovav_Adlut Creature;

        public Fixture()
        {
            Story = new StoryStandIns(T);
            var body = Story.PlayerObj.AddComponent<RigidBody>();
            body.UseGravity = false;
            body.Constraints = BodyConstraints.FreezeRotation;
            Story.PlayerObj.Position = Route[0];
            Creature = T.Add<zarodovav_Adlut>("ZarodovavAdult");
            Creature.Owner.Position = Route[3];
            var range = Creature.Owner.AddComponent<BoxCollider>();
            range.IsTrigger = true;
            range.Size = new Vector3(2, 2, 2);
            var route = T.Obj("Route");
            foreach (var p in Route)
            {
                var w = T.Obj("W", route);
                w.Position = p;
                Creature.moveTrans.Add(w);
                Creature.moveTimes.Add(Travel);
            }
            Creature.rotTime = Turn;
            T.Begin();
            Story.Install();
        }

        public int Catches => T.Log.Count("caught", "你被波利娜抓到了");

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void A_revived_player_standing_inside_is_caught_again_only_when_the_creature_comes_round_anew()
    {
        using var f = new Fixture();
        f.T.Seconds(2.5f);
        Assert.True(f.Story.Player.isDie);
        Assert.Equal(1, f.Catches);

        // Revived while the creature still stands on the player, turning.
        f.Story.Player.isDie = false;
        f.T.Seconds(2.0f);
        Assert.False(f.Story.Player.isDie);

        // One full loop later the first leg ends on the player again.
        float loop = 4 * (Travel + Turn);
        f.T.Seconds(loop - 4.5f + 2.2f);
        Assert.True(f.Story.Player.isDie);
        Assert.Equal(2, f.Catches);
    }

    [Fact]
    public void A_thrown_prop_flying_through_the_creature_does_nothing()
    {
        using var f = new Fixture();
        f.Story.PlayerObj.Position = new Vector3(0, 0, -30);
        var prop = f.T.Obj("Fish");
        prop.AddComponent<Catched>();
        prop.AddComponent<SphereCollider>().Radius = 0.2f;
        var rb = prop.AddComponent<RigidBody>();
        rb.UseGravity = false;
        // It crosses the creature while the creature stands turning at its first waypoint.
        prop.Position = new Vector3(10, 0, -6);
        rb.Velocity = new Vector3(0, 0, 3);
        f.T.Seconds(3f);
        Assert.True(prop.Position.Z > 1.5f, $"the prop should have flown through, at {prop.Position}");
        Assert.False(f.Story.Player.isDie);
        Assert.Equal(0, f.Catches);
    }
}
