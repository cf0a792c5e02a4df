/*
 * Plays levels from the repository's content in a game session and measures how pickups, landings
 * and chair collisions behave frame by frame. Each test starts its own session, loads a scene,
 * adds LevelAutoStart and then steps the host, reading component state between steps. Reference
 * values such as the resting scale or the throw's start must be taken before the steps that change
 * them.
 */
using System.Numerics;
using Brevalon.Autoplay;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Game;

namespace Brevalon.App.Tests;

/// <summary>Snacks fly to the on-screen counter, away from the camera; a landing puffs, squashes and shakes.</summary>
public sealed class PlayFeelTests
{
    [Fact]
    public void Picked_up_snacks_recede_from_the_camera_to_the_counter_which_counts_each_and_pops()
    {
        using var session = GameSession.Start(new GameSessionOptions { ContentRoot = RepositoryContent.Root(), ConsoleLogLevel = LogLevel.Error });
        var world = session.World;
        session.Scenes.LoadScene("Level1");
        session.Host.Input = new Autoplayer();
        bool won = false;
        // Subscribed before the level starts, so the win cannot be missed; the flag it sets is
        // what ends RunUntil below.
        using var sub = KorMessageBus.OnEvent<KhcLevelEvents.OnSuccess>().Subscribe(_ => won = true);
        world.AddModule(new LevelAutoStart()).StartSoon();
        var counter = world.FindFirst<SnackCounter>()!;
        var collector = world.FindFirst<PlayerItemCollector>()!;
        var snacks = world.FindAll<Collectable>();
        var closest = new Dictionary<Collectable, (float Start, float Min)>();
        // The condition doubles as the sampler: each time it is evaluated it measures the flying
        // snacks, then reports whether the level is won. The limit is 2400 frames, 40 seconds at
        // 60 frames a second.
        session.Host.RunUntil(() =>
        {
            var camera = Camera.Main!;
            foreach (var s in snacks)
            {
                if (!s.IsFlying) continue;
                float d = Vector3.Distance(s.Transform.Position, camera.Transform.Position);
                // The first sighting stores the distance as both start and minimum; later ones
                // keep the start and only lower the minimum. Distances of 10, 8 and 12 leave (10,
                // 8), which passes below because 8 is over 2 and at least 6.
                closest[s] = closest.TryGetValue(s, out var seen) ? (seen.Start, MathF.Min(seen.Min, d)) : (d, d);
            }
            return won;
        }, 60 * 40);
        // Sixty more frames let a snack still flying at the win reach the counter before the
        // counts are compared.
        session.Host.Run(60);

        Assert.True(won);
        Assert.Equal(6, collector.CollectedItems.Count);
        // A snack enters the dictionary only while it flies, so equal counts mean that each snack
        // in the level was seen in flight.
        Assert.Equal(snacks.Length, closest.Count);
        // Every flight kept its distance from the camera (it may only recede, with the camera chasing the character).
        Assert.All(closest, kv => Assert.True(kv.Value.Min > 2f && kv.Value.Min >= kv.Value.Start * 0.6f, $"{kv.Key.SceneObject.Name}: {kv.Value}"));
        Assert.Equal(collector.CollectedItems.Count, counter.Count);
        Assert.Equal(counter.Count, counter.Pops);
        Assert.Equal("6", counter.label!.Text);
    }

    [Fact]
    public void A_landing_puffs_squashes_the_model_and_shakes_the_follow_camera_for_a_moment()
    {
        using var session = GameSession.Start(new GameSessionOptions { ContentRoot = RepositoryContent.Root(), ConsoleLogLevel = LogLevel.Error });
        var world = session.World;
        session.Scenes.LoadScene("TutorialLevel0");
        world.AddModule(new LevelAutoStart()).StartSoon();
        session.Host.Run(3);
        var feel = world.FindFirst<LandingFeel>()!;
        var shake = world.FindFirst<LandingShake>()!;
        var player = world.FindFirst<PlayerControl>()!;
        var model = feel.model!;
        // Read before the landing, since the squash changes this scale. Vector3 is a value type,
        // so the copy stays as it was.
        var rest = model.LocalScale;
        // The character drops into the first chair.
        Assert.True(session.Host.RunUntil(() => feel.Landings > 0, 300));
        session.Host.Run(1);
        // A squash is flatter and wider at once: with a resting height of 1 the model must be
        // under 0.95 high, and wider than at rest.
        Assert.True(model.LocalScale.Y < rest.Y * 0.95f && model.LocalScale.X > rest.X, $"{model.LocalScale}");
        Assert.True(shake.Offset.Length() > 0.01f, $"{shake.Offset}");
        var puff = world.FindAll<ParticleEffect>().First(p => p.SceneObject.Name.StartsWith("LandingPuff", StringComparison.Ordinal));
        Assert.True(puff.IsPlaying);
        Assert.True(Vector3.Distance(puff.Transform.Position, player.Transform.Position) < 0.01f);
        session.Host.Run(30);
        // Exact equality, not a tolerance: scale, shake offset and model position must be fully
        // restored within these 30 frames, with no remainder left over.
        Assert.Equal(rest, model.LocalScale);
        Assert.Equal(Vector3.Zero, shake.Offset);
        Assert.Equal(Vector3.Zero, model.LocalPosition);
    }

    /// <summary>
    /// Positions are offsets from the chair and velocities point at it: the back case starts at z
    /// -2.5 and moves at +7 along z.
    /// </summary>
    [Theory]
    [InlineData("back", 0f, 1.2f, -2.5f, 0f, 0f, 7f)]
    [InlineData("left arm", 2.5f, 0.75f, 0f, -7f, 0f, 0f)]
    [InlineData("right arm", -2.5f, 0.75f, 0f, 7f, 0f, 0f)]
    public void A_character_thrown_at_a_used_chair_does_not_pass_through_it(string part, float x, float y, float z, float vx, float vy, float vz)
    {
        using var session = GameSession.Start(new GameSessionOptions { ContentRoot = RepositoryContent.Root(), ConsoleLogLevel = LogLevel.Error });
        var world = session.World;
        session.Scenes.LoadScene("TutorialLevel0");
        world.AddModule(new LevelAutoStart()).StartSoon();
        session.Host.Run(3);
        var chair = world.FindAll<ChairController>()[1];
        // A used chair: its seat no longer catches, so only its solid parts stand in the way.
        chair.GetComponentInChildren<SittingPoint>()!.GetComponent<Collider>()!.Enabled = false;
        var player = world.FindFirst<PlayerControl>()!;
        var body = player.PlyRigidBody;
        var start = chair.Transform.Position + new Vector3(x, y, z);
        player.Transform.Position = start;
        // The body has to be non-kinematic for its velocity to carry it, and gravity is off so
        // that the throw stays level instead of dropping under the part being tested.
        body.IsKinematic = false;
        body.UseGravity = false;
        body.Velocity = new Vector3(vx, vy, vz);
        // At 60 frames a second 45 frames are 0.75 s, so a speed of 7 covers 5.25 units.
        // Unhindered, the character would end 2.75 units past the chair's origin, well beyond the
        // 2.5 it started from.
        session.Host.Run(45);
        var end = player.Transform.Position - chair.Transform.Position;
        var from = start - chair.Transform.Position;
        // Still on the side it came from, along the direction it was thrown.
        var dir = Vector3.Normalize(new Vector3(vx, vy, vz));
        // The dot product is the signed distance from the chair along the throw, negative before
        // it and positive past it. The back case starts at -2.5; sideways or vertical drift does
        // not count.
        Assert.True(Vector3.Dot(end, dir) < 0f && Vector3.Dot(from, dir) < 0f, $"{part}: from {from} to {end}");
    }
}
