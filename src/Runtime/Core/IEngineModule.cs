namespace Tovasko.Runtime;

/// A subsystem that joins the frame at fixed points (physics, input, animation, cameras,
/// audio). Every method is optional. In each phase the runtime's modules run in the written
/// order of the engine's class comment, then the modules added later, in the order they were added.
public interface IEngineModule
{
    /// Frame step 1: devices and scripted input, delivered to UI controls.
    void Input(Engine engine) { }

    /// Inside each fixed step, after the per-step hooks: step the world and report contacts.
    void PhysicsStep(Engine engine, float stepSeconds) { }

    /// After routines and delayed calls: animation controllers and tweens advance.
    void Animate(Engine engine) { }

    /// After animation: cameras are placed.
    void LateFrame(Engine engine) { }

    /// After destroyed objects went and a requested scene load happened.
    void EndFrame(Engine engine) { }

    /// A scene has been built and its creation and enable hooks have run.
    void SceneLoaded(Engine engine, Scene scene) { }
}
