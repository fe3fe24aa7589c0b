using System.Numerics;
using Fenrook.Engine;
using Fenrook.Engine.Raylib;

namespace Fenrook.Window.Tests;

/// <summary>
/// The app in a real window, stepped frame by frame, played by scripted mouse and key input that
/// the window backend merges into its poll (the window's own idle mouse is not read meanwhile).
/// </summary>
internal sealed class GameSession : IDisposable
{
    /// <summary>Game seconds a frame: two fixed steps, so the run stays short while every frame is drawn.</summary>
    public const float FrameSeconds = 1f / 25f;

    /// <summary>Game seconds a frame while only waiting for the game (five fixed steps a frame).</summary>
    public const float SkimSeconds = 0.1f;

    private readonly string _folder;

    public GameSession(string folder, string dataDirectory)
    {
        _folder = folder;
        Backend = new RaylibBackend(new RaylibBackendOptions { Audio = false }) { ScriptedMouseOnly = true };
        // A fixed seed: the same cards and bot aims every run.
        Engine = new GameEngine(new EngineOptions { Backend = Backend, DataDirectory = dataDirectory, Seed = 12345 });
    }

    public RaylibBackend Backend { get; }

    public GameEngine Engine { get; }

    public List<string> Pictures { get; } = [];

    public float GameSeconds { get; private set; }

    public void Step(int frames = 1, bool skim = false)
    {
        float dt = skim ? SkimSeconds : FrameSeconds;
        for (int i = 0; i < frames; i++)
        {
            Engine.Step(dt);
            GameSeconds += dt;
        }
    }

    public void Wait(float seconds, bool skim = false) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / (skim ? SkimSeconds : FrameSeconds))), skim);

    /// <summary>Steps until the condition holds; fails naming what was awaited after the given game seconds.</summary>
    public void Until(Func<bool> condition, float seconds, string what, bool skim = false)
    {
        float end = GameSeconds + seconds;
        while (!condition())
        {
            Assert.True(GameSeconds < end, $"after {seconds} s of game time (at {GameSeconds:F1} s): {what}");
            Step(1, skim);
        }
    }

    /// <summary>Saves the next drawn frame as name.png in the pictures' folder.</summary>
    public void Picture(string name)
    {
        string path = Path.Combine(_folder, name + ".png");
        Backend.RequestScreenshot(path);
        Step();
        Pictures.Add(path);
    }

    public void Tap(Vector2 point)
    {
        Backend.ScriptedInput.PointerDown(point);
        Step();
        Backend.ScriptedInput.PointerUp(point);
        Step();
    }

    public void Press(Vector2 point)
    {
        Backend.ScriptedInput.PointerDown(point);
        Step();
    }

    public void Move(Vector2 point)
    {
        Backend.ScriptedInput.PointerMove(point);
        Step();
    }

    public void Release(Vector2 point)
    {
        Backend.ScriptedInput.PointerUp(point);
        Step();
    }

    public void Key(Key key)
    {
        Backend.ScriptedInput.KeyDown(key);
        Step();
        Backend.ScriptedInput.KeyUp(key);
        Step(2);
    }

    public void Dispose()
    {
        Engine.Application.RequestQuit();
        Engine.Step(FrameSeconds);
        Engine.Dispose();
    }
}
