/*
 * Checks how the engine picks its data and asset folders and what PlatformInfo reports. Folder
 * lookups get a fake environment through Env, so the variables of the machine do not matter, while
 * the PlatformInfo tests run on a TestHost whose backend they can change.
 */
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Platform;

public class DataFoldersTests
{
    /// <summary>
    /// Stands in for reading environment variables. For an unknown key FirstOrDefault yields a
    /// default tuple whose Value is null, which is how an unset variable appears to the code under
    /// test.
    /// </summary>
    private static Func<string, string?> Env(params (string Key, string Value)[] values) =>
        key => values.FirstOrDefault(v => v.Key == key).Value;

    [Fact]
    public void Explicit_folder_wins_over_the_environment()
    {
        string path = DataFolders.PersistentData("/tmp/explicit", Env(("FENROOK_DATA_DIR", "/tmp/env"), ("XDG_DATA_HOME", "/tmp/xdg")));
        Assert.Equal("/tmp/explicit", path);
    }

    [Fact]
    public void Environment_variable_wins_over_the_platform_convention() =>
        Assert.Equal("/tmp/env", DataFolders.PersistentData(null, Env(("FENROOK_DATA_DIR", "/tmp/env"), ("XDG_DATA_HOME", "/tmp/xdg"))));

    [Fact]
    public void Linux_follows_xdg_then_home()
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // The XDG convention applies on Linux only.
        }

        // The order is XDG_DATA_HOME, then HOME with .local/share. Both get a fenrook subfolder,
        // whereas the explicit folder and FENROOK_DATA_DIR are used exactly as given.
        Assert.Equal("/tmp/xdg/fenrook", DataFolders.PersistentData(null, Env(("XDG_DATA_HOME", "/tmp/xdg"), ("HOME", "/home/p"))));
        Assert.Equal("/home/p/.local/share/fenrook", DataFolders.PersistentData(null, Env(("HOME", "/home/p"))));
        // A relative XDG_DATA_HOME is passed over as if it were unset, so the result comes from
        // HOME.
        Assert.Equal("/home/p/.local/share/fenrook", DataFolders.PersistentData(null, Env(("XDG_DATA_HOME", "relative/dir"), ("HOME", "/home/p"))));
    }

    [Fact]
    public void Packaged_assets_default_to_content_next_to_the_executable()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), DataFolders.PackagedAssets(new EngineOptions()));
        Assert.Equal("/tmp/pack", DataFolders.PackagedAssets(new EngineOptions { PackagedAssetsDirectory = "/tmp/pack" }));
    }

    [Fact]
    public void Platform_info_uses_the_host_folders_and_is_deterministic_in_tests()
    {
        using var host = new TestHost();
        var info = PlatformInfo.For(host.Engine);
        Assert.Equal(host.DataDirectory, info.PersistentDataPath);
        Assert.Equal(NetworkAccess.LocalNetwork, info.InternetAccess);
        // The same info object must show the new value, so access is read from the backend on
        // demand and not stored when info is obtained. The override set below then wins over the
        // backend.
        host.Backend.NetworkAccess = NetworkAccess.None;
        Assert.Equal(NetworkAccess.None, info.InternetAccess);
        info.InternetAccessOverride = NetworkAccess.CarrierData;
        Assert.Equal(NetworkAccess.CarrierData, info.InternetAccess);
    }

    [Fact]
    public void Platform_tests_and_frame_rate()
    {
        using var host = new TestHost();
        var info = PlatformInfo.Current;
        Assert.False(info.IsMobilePlatform);
        info.Platform = RuntimePlatform.Android;
        Assert.True(info.IsAndroid);
        Assert.True(info.IsMobilePlatform);
        Assert.Equal(-1, info.TargetFrameRate);
        info.TargetFrameRate = 60;
        Assert.Equal(60, info.TargetFrameRate);
        // Zero is not kept as a rate: it reads back as −1, the value a fresh host starts with.
        info.TargetFrameRate = 0;
        Assert.Equal(-1, info.TargetFrameRate);
        Assert.False(string.IsNullOrEmpty(info.Version));
        Assert.False(string.IsNullOrEmpty(info.Device.OperatingSystem));
        // The name is that of the language alone, without the region that en-GB carries.
        Assert.Equal("English", DeviceInfo.LanguageName(new System.Globalization.CultureInfo("en-GB")));
    }
}
