namespace Tovasko.Runtime;

public sealed class EngineOptions
{
    /// Settings, log and event files go here; null keeps settings in memory and writes no files.
    public string? DataDirectory { get; init; }

    /// Seed of the game's random source; null seeds from the clock.
    public int? Seed { get; init; }

    public bool LogToConsole { get; init; } = true;

    /// Tests want a fault in a hook to fail loudly; the game logs it and goes on.
    public bool ThrowHookFaults { get; init; }

    /// The folder of scenes, art and sound.
    public string? ContentDirectory { get; init; }

    public bool Headless { get; init; } = true;
}

/// A fault inside a component hook, thrown when the engine runs with `ThrowHookFaults`.
public sealed class HookFaultException(string message, Exception inner) : Exception(message, inner);
