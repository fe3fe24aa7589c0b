/*
 * Spins three card reels in a real window and compares a picture taken mid-spin with one taken at
 * rest. Shoot builds a fresh engine, backdrop, catalog and picker for each picture, so the two
 * differ only in how many frames were stepped. The test then samples the backdrop around each
 * reel, the rim of its frame and points inside its mask, with ReelCentreX turning the picker's
 * canvas spacing into window pixels. Keep can copy the pictures out before Dispose deletes their
 * folder.
 */
using Fenrook.Battle;
using Fenrook.Battle.Cards;
using Fenrook.Battle.Cards.UI;
using Fenrook.Battle.Characters;
using Fenrook.Content.Cards;
using Fenrook.Engine;
using Fenrook.Engine.Raylib;

namespace Fenrook.Window.Tests;

/// <summary>The card picker in the real window: mid-spin and at rest, nothing drawn outside a reel's mask.</summary>
public sealed class CardPickerWindowTests : IDisposable
{
    private static readonly Color Backdrop = new(0.85f, 0.80f, 0.70f, 1f);

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("fenrook-cards-");

    public void Dispose() => _folder.Delete(recursive: true);

    [DisplayFact]
    public void Mid_spin_and_at_rest_the_faces_stay_inside_their_masks()
    {
        // Eight frames are about 0.13 s after the rolls start; the 90 of the next shot are 1.5 s.
        var spinning = Shoot("spin.png", frames: 8);
        var rest = Shoot("rest.png", frames: 90);
        Keep(spinning, "FENROOK_KEEP_SPIN_SHOT");
        Keep(rest, "FENROOK_KEEP_REST_SHOT");

        foreach (string shot in new[] { spinning, rest })
        {
            var png = PngPixels.Load(shot);
            for (int reel = 0; reel < 3; reel++)
            {
                // Reel 1 lies at 960 × 2 / 3 = 640, the middle of the window. Reels 0 and 2 lie
                // two thirds of ReelSpacing to its left and right.
                int cx = ReelCentreX(reel);

                // Well above and below each reel's frame only the backdrop shows.
                for (int dx = -90; dx <= 90; dx += 30)
                {
                    AssertNear(Backdrop, png[cx + dx, 360 - 85], $"{Path.GetFileName(shot)}: above reel {reel}");
                    AssertNear(Backdrop, png[cx + dx, 360 + 85], $"{Path.GetFileName(shot)}: below reel {reel}");
                }

                // The frame's rim just outside the mask is one plain colour: no face or text leaks onto it.
                foreach (int y in new[] { 297, 423 })
                {
                    // The leftmost pixel sets the colour for the row. All 197 pixels from cx - 98
                    // to cx + 98 must equal it exactly, with no tolerance, so even a faint leak
                    // fails.
                    var rim = png[cx - 98, y];
                    for (int x = cx - 98; x <= cx + 98; x++)
                    {
                        Assert.True(png[x, y].Equals(rim), $"{Path.GetFileName(shot)}: reel {reel} draws outside its mask at ({x}, {y})");
                    }
                }
            }
        }

        // At rest each reel shows its own face in the centre of its mask, in its tier's colour.
        var still = PngPixels.Load(rest);
        // The sample lies 67 pixels left of the reel's centre and 47 above the middle row. A
        // backdrop colour here would mean that no face was drawn.
        Assert.False(Near(Backdrop, still[ReelCentreX(0) - 67, 313]), "reel 0's face at rest");
        var tierColours = Enumerable.Range(0, 3).Select(r => still[ReelCentreX(r) - 67, 313]).ToArray();
        // The cards are Uncommon, Rare and Epic, so two reels showing the same tier colour would
        // leave fewer than three distinct values.
        Assert.Equal(3, tierColours.Distinct().Count());

        // Mid-spin something moves inside the masks: the pictures differ there.
        var moving = PngPixels.Load(spinning);
        // Eleven heights on each of three reels give 33 samples, and at least four must differ
        // between the pictures.
        int differing = 0;
        for (int reel = 0; reel < 3; reel++)
        {
            for (int y = 310; y <= 410; y += 10)
            {
                differing += moving[ReelCentreX(reel), y].Equals(still[ReelCentreX(reel), y]) ? 0 : 1;
            }
        }

        Assert.True(differing > 3, "the spinning reels show other faces than at rest");
    }

    // The canvas of 1920 × 1080 is scaled by 2/3 to the 1280 × 720 window.
    private static int ReelCentreX(int reel) => (int)((960f + ((reel - 1) * CardPickerScreen.ReelSpacing)) * 2f / 3f);

    private string Shoot(string name, int frames)
    {
        string shot = Path.Combine(_folder.FullName, name);
        using var engine = new GameEngine(new EngineOptions { Backend = new RaylibBackend(new RaylibBackendOptions { Audio = false }) });
        engine.Scenes.Register("Cards", _ => { });
        engine.Scenes.SetActiveScene(engine.Scenes.LoadScene("Cards").Scene);
        var backdrop = new SceneObject("Backdrop");
        // The low sort order keeps the backdrop behind the picker, so it shows only where the
        // picker draws nothing.
        backdrop.AddComponent<Canvas>().SortOrder = -1;
        var rect = backdrop.AddComponent<RectTransform>();
        rect.StretchToParent();
        backdrop.AddComponent<Image>().Color = Backdrop;

        var catalog = AssetCatalog.For(engine);
        // The faces must be registered before the config below takes them from the same catalog.
        CardFaceTemplates.Register(catalog);
        var characters = new[] { new CharacterConfig(null, "Rifleman"), new CharacterConfig(null, "Grenadier"), new CharacterConfig(null, "Mortar") };
        var tiers = new[] { DeploymentTierType.Uncommon, DeploymentTierType.Rare, DeploymentTierType.Epic };
        var config = new CardsConfig(new CardsConfigData
        {
            CharacterConfigs = [.. characters.Select(c => new DeploymentCharacterConfig(c, 5, new DeploymentTierConfig(DeploymentTierType.Uncommon, 1)))],
            TierCardPrefabs = CardFaceTemplates.TierFaces(catalog),
            SpecialCardPrefabs = CardFaceTemplates.SpecialFaces(catalog),
        });
        var view = CardPickerScreen.Build(config, catalog);
        engine.Step(1f / 60f);
        // The tier comes from the array, not from the Uncommon entry each character has in the
        // config. Reel 0 gets Uncommon, reel 1 Rare and reel 2 Epic.
        view.SetupCards([.. Enumerable.Range(0, 3).Select(i => (Card)new DeploymentCard(characters[i], i + 1, tiers[i], null!, config, Team.Player))]);
        // Not awaited: the frames stepped below carry the show and the rolls forward together.
        _ = view.ShowAsync(true);
        for (int i = 0; i < 3; i++)
        {
            // The second argument grows by one total slot height per reel: 0, h, then 2h.
            view.Slots[i].StartRoll(true, i * view.Slots[0].GetTotalHeight);
        }

        for (int i = 0; i < frames; i++)
        {
            engine.Step(1f / 60f);
        }

        ((RaylibBackend)engine.Backend).RequestScreenshotOnLastFrame(shot);
        // The quit makes the following step the last frame, which writes the picture. Callers open
        // the file after the engine is disposed on return.
        engine.Application.RequestQuit();
        engine.Step(1f / 60f);
        return shot;
    }

    private static void Keep(string shot, string variable)
    {
        // The variable holds the full path of the target file, not a folder, which is why each
        // picture has its own variable. Unset or empty means no copy.
        string keep = Environment.GetEnvironmentVariable(variable) ?? string.Empty;
        if (keep.Length > 0)
        {
            File.Copy(shot, keep, overwrite: true);
        }
    }

    /// <summary>
    /// Allows 12 of 255 per channel and ignores alpha. Backdrop's red of 0.85 is about 217, so
    /// roughly 205 to 229 passes.
    /// </summary>
    private static bool Near(Color expected, Raylib_cs.Color actual) =>
        Math.Abs(Color.ToByte(expected.R) - actual.R) <= 12 && Math.Abs(Color.ToByte(expected.G) - actual.G) <= 12 && Math.Abs(Color.ToByte(expected.B) - actual.B) <= 12;

    /// <summary>
    /// Prints both colours on failure, because a bare true or false would not show what was drawn
    /// there.
    /// </summary>
    private static void AssertNear(Color expected, Raylib_cs.Color actual, string what) =>
        Assert.True(Near(expected, actual), $"{what}: expected about {Color.ToByte(expected.R)},{Color.ToByte(expected.G)},{Color.ToByte(expected.B)}, found {actual.R},{actual.G},{actual.B}");
}
