namespace Fenrook.Engine;

/// <summary>The platform the game runs on.</summary>
public enum RuntimePlatform
{
    Unknown = 0,
    Linux = 1,
    Windows = 2,
    MacOS = 3,
    Android = 4,
    IPhone = 5,
    Browser = 6,
}

/// <summary>What kind of device the game runs on.</summary>
public enum DeviceType
{
    Unknown = 0,
    Handheld = 1,
    Console = 2,
    Desktop = 3,
}

/// <summary>How the device reaches the internet.</summary>
public enum NetworkAccess
{
    None = 0,
    CarrierData = 1,
    LocalNetwork = 2,
}

/// <summary>Answers how the device reaches the internet; a backend may implement it to script the answer.</summary>
public interface INetworkProbe
{
    NetworkAccess Probe();
}
