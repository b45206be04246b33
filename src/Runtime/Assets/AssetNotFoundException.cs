namespace Tovasko.Runtime.Assets;

/// Asked for an asset that the content folder does not have. The message names the asset and
/// where it was looked for.
public sealed class AssetNotFoundException(string name, string message) : KeyNotFoundException(message)
{
    public string AssetName { get; } = name;
}
