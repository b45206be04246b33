namespace Tovasko.Runtime;

/// Builds the objects of a scene into the engine's scene under construction. The engine holds
/// back creation and enable hooks until the whole scene is built.
public interface ISceneSource
{
    /// Where the scene comes from, for messages (a file path, or "code").
    string Origin { get; }

    void Build(Engine engine);
}

/// A scene written in code, for tests and showcases.
public sealed class CodeScene(Action<Engine> build, string origin = "code") : ISceneSource
{
    public string Origin { get; } = origin;
    public void Build(Engine engine) => build(engine);
}
