using Tovasko.Runtime;

namespace Tovasko.Game.Bosses;

/// What is said in one conversation: the boss's name for the name label, and every sentence in
/// speaking order, both speakers' lines together. Filled in by the level data.
public sealed class Dialogue : IDeepCloned
{
    public string name = "";
    public string[] bossSentences = [];
}
