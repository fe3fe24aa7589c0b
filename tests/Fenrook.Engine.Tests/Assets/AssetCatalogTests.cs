/*
 * Checks how AssetCatalog turns files, code-made configs, templates and scenes into shared
 * instances found by address or guid. Most tests write JSON into a ContentFolder, build a catalog
 * on its Root and then ask for assets, so a file has to exist before the request that reads it.
 * References inside a config go back through the same catalog, which is why many assertions
 * compare instances and not values. Failures are split in two: ConfigException for a file that
 * exists but cannot be used, AssetNotFoundException for an address that leads nowhere. Tests with
 * templates or scenes also need an engine, taken from TestHost.
 */
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Assets;

public class AssetCatalogTests
{
    /// <summary>
    /// Plain form of a guid: 32 lower-case hex digits without hyphens. Tests ask with upper-case or
    /// hyphenated spellings of the same value, and the catalog still reports this form.
    /// </summary>
    private const string RocketGuid = "0b8c3a8e5f2d4c7a9e1f3b5d7c9a1e3f";

    [Fact]
    public void Loads_by_address_names_the_asset_after_its_file_and_shares_the_instance()
    {
        using var content = new ContentFolder().Write("squads/Archers.json", """{ "count": 5 }""");
        var catalog = new AssetCatalog(content.Root);
        var config = catalog.GetConfig<SquadTestConfig>("squads/Archers");
        Assert.Equal(5, config.Count);
        Assert.Equal("Archers", config.Name);
        Assert.Equal("squads/Archers", config.Address);
        // The ".json" ending is optional in a request: both spellings must lead to one cached
        // instance, not to a second read.
        Assert.Same(config, catalog.GetConfig<SquadTestConfig>("squads/Archers.json"));
        // The file holds no "guid", so the catalog derives one from the address. The next
        // assertion shows that a derived guid works as a lookup key like a written one.
        Assert.Equal(AssetCatalog.DerivedGuid("squads/Archers"), config.Guid);
        Assert.Same(config, catalog.GetConfig<SquadTestConfig>(config.Guid));
    }

    [Fact]
    public void References_between_assets_go_by_guid_or_address()
    {
        // Archers points at the rocket by guid, in upper case with hyphens, and Knights by
        // address. Both must end at one instance, so the guid has to be normalised before it is
        // compared.
        using var content = new ContentFolder()
            .Write("projectiles/Rocket.json", $$"""{ "guid": "{{RocketGuid}}", "damage": 40 }""")
            .Write("squads/Archers.json", """{ "projectile": "0B8C3A8E-5F2D-4C7A-9E1F-3B5D7C9A1E3F" }""")
            .Write("squads/Knights.json", """{ "projectile": "projectiles/Rocket" }""");
        var catalog = new AssetCatalog(content.Root);
        var archers = catalog.GetConfig<SquadTestConfig>("squads/Archers");
        var knights = catalog.GetConfig<SquadTestConfig>("squads/Knights");
        Assert.Equal(40f, archers.Projectile!.Damage);
        Assert.Same(archers.Projectile, knights.Projectile);
        Assert.Equal(RocketGuid, archers.Projectile.Guid);
        Assert.Equal(RocketGuid, catalog.GetConfigGuid("projectiles/Rocket"));
    }

    [Fact]
    public void Assets_may_refer_to_each_other_in_a_cycle()
    {
        // Reading the squad leads to the shell, which asks for the squad again before the squad is
        // finished. This ends only if an unfinished config can already be found; otherwise the two
        // would load each other without end.
        using var content = new ContentFolder()
            .Write("a/Squad.json", """{ "projectile": "a/Shell" }""")
            .Write("a/Shell.json", """{ "owner": "a/Squad" }""");
        var catalog = new AssetCatalog(content.Root);
        var squad = catalog.GetConfig<SquadTestConfig>("a/Squad");
        Assert.Same(squad, squad.Projectile!.Owner);
    }

    [Fact]
    public void A_reference_to_a_missing_asset_names_the_file_and_the_field()
    {
        // The empty "shots" list stands before the bad reference, so the error has to name
        // "projectile" and not the list read just before it.
        using var content = new ContentFolder().Write("squads/Archers.json", """{ "shots": [], "projectile": "projectiles/Nope" }""");
        var catalog = new AssetCatalog(content.Root);
        var e = Assert.Throws<ConfigException>(() => catalog.GetConfig<SquadTestConfig>("squads/Archers"));
        Assert.Equal("content/squads/Archers.json", e.File);
        Assert.Equal("projectile", e.Field);
        Assert.Contains("projectiles/Nope", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_reference_of_the_wrong_type_is_an_error()
    {
        using var content = new ContentFolder()
            .Write("Other.json", "{}")
            .Write("Squad.json", """{ "projectile": "Other" }""");
        var catalog = new AssetCatalog(content.Root);
        // Loading "Other" as a squad first fixes the type of the cached instance. The later
        // reference wants a projectile, so it must be refused by a type check on the cached
        // object.
        catalog.GetConfig<SquadTestConfig>("Other");
        var e = Assert.Throws<ConfigException>(() => catalog.GetConfig<SquadTestConfig>("Squad"));
        Assert.Equal("projectile", e.Field);
        Assert.Contains("not a ProjectileTestConfig", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_asset_names_itself_and_the_folder()
    {
        using var content = new ContentFolder();
        var catalog = new AssetCatalog(content.Root);
        var e = Assert.Throws<AssetNotFoundException>(() => catalog.GetConfig<SquadTestConfig>("levels/Level99"));
        Assert.Contains("levels/Level99", e.Message, StringComparison.Ordinal);
        Assert.Contains(content.Root, e.Message, StringComparison.Ordinal);
        // The Try form reports the same missing address as false where GetConfig throws.
        Assert.False(catalog.TryGetConfig<SquadTestConfig>("levels/Level99", out _));
    }

    [Fact]
    public void A_broken_file_fails_each_time_it_is_asked_for_and_names_the_file()
    {
        // The closing brace is missing, so parsing itself fails.
        using var content = new ContentFolder().Write("levels/Level01.json", """{ "count": 1 """);
        var catalog = new AssetCatalog(content.Root);
        // Two requests show that the first failure leaves nothing behind: a half-read config kept
        // in the cache would make the second request succeed.
        for (int i = 0; i < 2; i++)
        {
            var e = Assert.Throws<ConfigException>(() => catalog.GetConfig<SquadTestConfig>("levels/Level01"));
            Assert.Equal("content/levels/Level01.json", e.File);
        }
    }

    [Fact]
    public void A_badly_written_guid_is_an_error()
    {
        using var content = new ContentFolder().Write("A.json", """{ "guid": "not-a-guid" }""");
        var e = Assert.Throws<ConfigException>(() => new AssetCatalog(content.Root).GetConfig<SquadTestConfig>("A"));
        Assert.Equal("guid", e.Field);
    }

    [Fact]
    public void Two_files_with_one_guid_are_an_error()
    {
        using var content = new ContentFolder()
            .Write("A.json", $$"""{ "guid": "{{RocketGuid}}" }""")
            .Write("B.json", $$"""{ "guid": "{{RocketGuid}}" }""");
        // Asking by guid makes the catalog look through the files for their guids, which is where
        // the clash between A and B shows. The message has to name A.json so that the clashing
        // file can be found.
        var e = Assert.Throws<ConfigException>(() => new AssetCatalog(content.Root).GetConfig<SquadTestConfig>(RocketGuid));
        Assert.Contains("content/A.json", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Lists_addresses_of_a_folder()
    {
        using var content = new ContentFolder()
            .Write("levels/L2.json", "{}")
            .Write("levels/L1.json", "{}")
            .Write("levels/extra/L3.json", "{}")
            .Write("squads/S.json", "{}");
        var catalog = new AssetCatalog(content.Root);
        // The files were written with L2 first, so the order comes from sorting. It fits ordinal
        // order, where the capital "L" comes before the small "e" of "extra". Subfolders are
        // included.
        Assert.Equal(["levels/L1", "levels/L2", "levels/extra/L3"], catalog.ConfigAddresses("levels"));
        Assert.Equal(4, catalog.ConfigAddresses().Count);
    }

    [Fact]
    public void Configs_made_in_code_are_found_like_files()
    {
        using var content = new ContentFolder().Write("Squad.json", """{ "projectile": "code/Shell" }""");
        var catalog = new AssetCatalog(content.Root);
        // The source name given here is "code", so the name "Shell" asserted below comes from the
        // last part of the address passed to AddConfig.
        var shell = ConfigReader.Read<ProjectileTestConfig>("""{ "damage": 3 }""", "code");
        // Added before "Squad" is requested, because the reference to "code/Shell" is resolved
        // while that file is read.
        catalog.AddConfig("code/Shell", shell, RocketGuid);
        Assert.Equal("Shell", shell.Name);
        Assert.Same(shell, catalog.GetConfig<SquadTestConfig>("Squad").Projectile);
        Assert.Same(shell, catalog.GetConfig<ProjectileTestConfig>(RocketGuid));
    }

    [Fact]
    public void Templates_are_found_by_address_or_guid_and_configs_refer_to_them()
    {
        using var host = new TestHost();
        using var content = new ContentFolder().Write("Squad.json", """{ "view": "units/Archer" }""");
        var catalog = new AssetCatalog(content.Root, host.Engine);
        var template = catalog.RegisterTemplate("units/Archer", RocketGuid, () => new SceneObject("Archer"));
        Assert.Same(template, catalog.GetTemplate("units/Archer"));
        Assert.Same(template, catalog.GetTemplate(RocketGuid.ToUpperInvariant()));
        Assert.Same(template, catalog.GetConfig<SquadTestConfig>("Squad").View);
        Assert.Throws<AssetNotFoundException>(() => catalog.GetTemplate("units/Nobody"));
        // A guid may belong to one template: a second registration under another address is
        // refused, not taken as a replacement.
        Assert.Throws<InvalidOperationException>(() => catalog.RegisterTemplate("units/Other", RocketGuid, () => new SceneObject("X")));
    }

    [Fact]
    public void A_template_address_is_found_by_its_guid_and_is_the_first_it_was_registered_under()
    {
        using var host = new TestHost();
        var catalog = new AssetCatalog(host.DataDirectory, host.Engine);
        var template = catalog.RegisterTemplate("levels/Level01", RocketGuid, () => new SceneObject("Level01"));
        // This overload gives an existing template a further address; the guid and the first
        // address stay as they were.
        catalog.RegisterTemplate(template, "levels/Alias");
        Assert.True(catalog.TryGetTemplateAddress(RocketGuid.ToUpperInvariant(), out var address));
        Assert.Equal("levels/Level01", address);
        // Asking by the alias returns the first address, so callers get one stable address
        // whichever key they hold.
        Assert.True(catalog.TryGetTemplateAddress("levels/Alias", out address));
        Assert.Equal("levels/Level01", address);
        Assert.False(catalog.TryGetTemplateAddress("levels/Nothing", out address));
        Assert.Null(address);
    }

    [Fact]
    public void Scenes_registered_in_the_catalog_load_by_guid()
    {
        using var host = new TestHost();
        // The engine's own catalog is used, so the scene registered here also shows up in
        // host.Scenes.
        var catalog = AssetCatalog.For(host.Engine);
        bool built = false;
        catalog.RegisterScene("BattleScene", RocketGuid, _ => built = true);
        Assert.Equal("BattleScene", catalog.GetSceneName(RocketGuid));
        var op = catalog.LoadScene(RocketGuid);
        // No frame is stepped between LoadScene and this line, so the builder has to run inside
        // the call.
        Assert.True(built);
        Assert.Equal("BattleScene", op.Scene.Name);
        Assert.True(host.Scenes.IsRegistered("BattleScene"));
        Assert.Throws<AssetNotFoundException>(() => catalog.GetSceneName("Lobby"));
    }

    [Fact]
    public void Engine_catalog_reads_the_packaged_assets_folder()
    {
        using var content = new ContentFolder().Write("Squad.json", """{ "count": 2 }""");
        // Using declarations are disposed in reverse order, so the engine is gone before its
        // folder is deleted.
        using var engine = new GameEngine(new EngineOptions { PackagedAssetsDirectory = content.Root, DataDirectory = content.Parent });
        Assert.Equal(content.Root, AssetCatalog.For(engine).ContentRoot);
        Assert.Equal(2, AssetCatalog.For(engine).GetConfig<SquadTestConfig>("Squad").Count);
    }
}
