using System.Numerics;
using Tovasko.Game.Mechanics;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;

namespace Tovasko.Game.Tests.Mechanics;

public class CarriesRidersTests
{
    /// Moves its object left by code every frame, as the belt moves its copies.
    sealed class SlideLeft : Component
    {
        protected override void Update() => Transform.Position += new Vector3(-Time.DeltaTime, 0, 0);
    }

    static (HeadlessHost Host, SceneObject Rider) Stage(bool carrier)
    {
        SceneObject rider = null!;
        var host = new HeadlessHost(new BuildList().Add(0, "Test", e =>
        {
            var ground = e.CreateObject("Cloud");
            ground.Transform.Position = new Vector3(0, 0, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector2(6, 0.5f);
            ground.AddComponent<SlideLeft>();
            if (carrier) ground.AddComponent<CarriesRiders>();

            rider = e.CreateObject("Rider");
            rider.Transform.Position = new Vector3(0, 0.65f, 0);
            var body = rider.AddComponent<RigidBody>();
            body.FreezeRotation = true;
            body.GravityScale = 3;
            rider.AddComponent<BoxCollider>().Size = new Vector2(0.6f, 0.8f);
        }));
        host.Load(0);
        return (host, rider);
    }

    [Theory]
    [InlineData(true, -2)]    // carried along, two seconds at one unit a second
    [InlineData(false, 0)]    // without it the cloud slides away under the rider
    public void A_body_standing_on_a_platform_moved_by_code_goes_along_only_with_the_carrier(bool carrier, float expectedX)
    {
        var (host, rider) = Stage(carrier);
        using (host)
        {
            host.StepSeconds(0.5f);                       // settle onto the top
            var start = rider.Transform.Position.X;
            host.StepSeconds(2);
            Assert.Equal(expectedX, rider.Transform.Position.X - start, 0.15f);
            Assert.InRange(rider.Transform.Position.Y, 0.6f, 0.7f);
        }
    }
}
