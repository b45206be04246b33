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

    /// A rider on a cloud that slides left at one unit a second; `copies` more clouds of the
    /// same template slide far away, as the belt's copies do.
    static (HeadlessHost Host, SceneObject Rider) Stage(bool carrier, int copies = 0)
    {
        SceneObject rider = null!;
        var host = GameHost.Headless(new BuildList().Add(0, "Test", e =>
        {
            var cloud = new SceneObject("Cloud");
            cloud.AddComponent<BoxCollider>().Size = new Vector2(6, 0.5f);
            cloud.AddComponent<SlideLeft>();
            if (carrier) cloud.AddComponent<CarriesRiders>();
            e.Instantiate(cloud, Vector3.Zero, Quaternion.Identity);
            for (var i = 1; i <= copies; i++) e.Instantiate(cloud, new Vector3(20 * i, 0, 0), Quaternion.Identity);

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
    [InlineData(true, 0, -2)]    // carried along, two seconds at one unit a second
    [InlineData(false, 0, 0)]    // without it the cloud slides away under the rider
    [InlineData(true, 3, -2)]    // the other copies of the template carry nobody
    public void A_body_standing_on_a_platform_moved_by_code_goes_along_only_with_the_carrier(bool carrier, int copies, float expectedX)
    {
        var (host, rider) = Stage(carrier, copies);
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
