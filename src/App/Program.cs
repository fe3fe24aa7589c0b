using Fenrook.Engine;

// Until the window lands the app runs the engine headless for a few frames.
using var engine = new GameEngine();
for (int i = 0; i < 60 && !engine.Application.IsQuitRequested; i++)
{
    engine.Step(1f / 60f);
}

return 0;
