namespace PedalBridge.Engine.Storage;

/// <summary>The desktop systems whose usual place for an application's data the game follows.</summary>
public enum DataPlatform
{
    Linux,
    Windows,
    MacOS,
}
