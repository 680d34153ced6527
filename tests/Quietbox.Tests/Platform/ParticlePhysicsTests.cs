/*
 * Drops a burst of particles onto a box collider, once with the 2D and once with the 3D component,
 * and checks through HitRecorder that the particle system reports the collider's object by name.
 */
using System.Numerics;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Platform;

public sealed class HitRecorder : Component
{
    public readonly List<string> Hits = new();
    protected internal override void OnParticleCollision(SceneObject other) => Hits.Add(other.Name);
}

public class ParticlePhysicsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FallingParticlesHitTheScenesColliders(bool threeD)
    {
        HitRecorder? rec = null;
        var e = TestKit.Fixture(s =>
        {
            // The box is one unit high and centred at -2, so its top lies at -1.5. Free fall over
            // 1.5 units takes about 0.55 s, well inside the 3 s lifetime set below.
            var floor = s.Create("Floor");
            floor.Transform.Position = new Vector3(0, -2, 0);
            if (threeD) floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
            else floor.AddComponent<BoxCollider2D>().Size = new Vector2(10, 1);
            var fx = s.Create("Burst");
            var ps = fx.AddComponent<ParticleSystem>();
            ps.Looping = false;
            ps.Duration = 1f;
            ps.RateOverTime = 0f;
            ps.Bursts.Add(new ParticleBurst(0f, 5));
            ps.StartSpeed = 0f;
            ps.StartLifetime = 3f;
            ps.GravityModifier = 1f;
            ps.CollisionEnabled = true;
            ps.PlayOnCreate = true;
            rec = fx.AddComponent<HitRecorder>();
        });
        e.Frames(90);
        Assert.Contains("Floor", rec!.Hits);
    }
}
