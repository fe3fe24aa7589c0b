using Fenrook.Audio;
using Fenrook.Battle;
using Fenrook.Battle.Cards;
using Fenrook.Battle.Cards.UI;
using Fenrook.Content.Cards;
using Fenrook.Engine;
using Fenrook.Logging;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Cards;

/// <summary>A headless screen with the card picker over the fixture world, and a counting stop sound.</summary>
internal sealed class PickerFixture : IDisposable
{
    public PickerFixture(bool deployOnSameSquadOnly = true)
    {
        World = new CardWorld(deployOnSameSquadOnly: deployOnSameSquadOnly, realFaces: true);
        Host = World.Host;
        RenderWorld.For(Host.Engine).SetScreenSize(1920, 1080);
        var catalog = AssetCatalog.For(Host.Engine);
        var quiet = new AudioData(new AudioClip("quiet", new float[100], 1000));
        StopSound = new AudioData(new AudioClip("stop", new float[60_000], 1000));
        Audio = new AudioService(new AudioConfig(AudioSourceTemplate.Create(), new GenericAudioLibrary(quiet, StopSound, quiet, quiet, quiet, quiet)), new PrefixedLoggerFactory());
        View = CardPickerScreen.Build(World.Config, catalog);
        View.Construct(Audio);
        Host.Step();
    }

    public TestHost Host { get; }

    public CardWorld World { get; }

    public AudioData StopSound { get; }

    public AudioService Audio { get; }

    public UICardSlotsView View { get; }

    /// <summary>Stop sounds played so far (the clip is a minute long, so none has ended).</summary>
    public int StopSounds => Audio.Wrappers.Count(w => w.IsBusy);

    public UICardSlot Reel(int i) => View.Slots[i];

    public Card[] Options(params string[] names) =>
        [.. names.Select(n => n == "heal-all" ? CardFactory.CreateHealAllSquads(World.Squads, World.Config) : (Card)CardFactory.CreateDeployment(World[n], DeploymentTierType.Rare, World.Squads, World.Config, Team.Player))];

    /// <summary>The screen point at the centre of a reel's mask.</summary>
    public System.Numerics.Vector2 CentreOf(int reel)
    {
        var window = Reel(reel).CardContainer!.ParentRect!;
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        window.GetWorldCorners(corners);
        return new((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    /// <summary>The result of a task that has ended (frames are stepped by the test, never waited on).</summary>
    public static T ResultOf<T>(Task<T> task)
    {
        Assert.True(task.IsCompleted, "the task has not ended");
        return task.GetAwaiter().GetResult();
    }

    public void Dispose() => World.Dispose();
}
