namespace Fenrook.Engine;

/// <summary>The platform the game runs on.</summary>
public enum RuntimePlatform
{
    Unknown = 0,
    LinuxPlayer = 1,
    WindowsPlayer = 2,
    OSXPlayer = 3,
    Android = 4,
    IPhonePlayer = 5,
    WebGLPlayer = 6,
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
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>Answers how the device reaches the internet; a backend may implement it to script the answer.</summary>
public interface INetworkProbe
{
    NetworkReachability Probe();
}
