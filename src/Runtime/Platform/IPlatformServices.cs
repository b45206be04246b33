namespace Tovasko.Runtime.Platform;

/// The phone's services the game reaches outside itself with. Every call returns at once; a
/// service that cannot do what is asked logs why and the game goes on.
public interface IPlatformServices
{
    /// Opens a web address in the system's browser. False when it was refused or failed.
    bool OpenAddress(string address);

    /// Offers text to the player's other apps (a share sheet on a phone).
    void ShareText(ShareRequest request);

    void Vibrate();

    /// Stable for this installation; never the machine's hardware id.
    string DeviceIdentifier { get; }
}

/// What a share hands over: a subject line, the text, and the title of the picker that offers it.
public sealed record ShareRequest(string Subject, string Text, string ChooserTitle);
