using Fenrook.Battle.Commands;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Turns.Fakes;

/// <summary>A step that writes its runs and clean-ups to the journal, waits some frames with the token and returns scripted results.</summary>
internal sealed class ScriptedCommand(string name, List<string> journal, int frames = 1) : ICommand
{
    public string Name { get; } = name;

    /// <summary>Results of successive runs; Completed once it runs out.</summary>
    public Queue<CommandResult> Results { get; } = new();

    /// <summary>Runs at the end of a run, before the result is returned (e.g. a team eliminated mid-turn).</summary>
    public Action<int>? OnRun { get; set; }

    public int Runs { get; private set; }

    public async Task<CommandResult> ExecuteAsync(CancellationToken cancellationToken)
    {
        journal.Add(Name);
        Runs++;
        if (frames > 0)
        {
            await FrameTask.DelayFrames(frames, cancellationToken: cancellationToken);
        }

        OnRun?.Invoke(Runs);
        return Results.Count > 0 ? Results.Dequeue() : CommandResult.Completed;
    }

    public Task CleanUpOnCancelAsync(CancellationToken cancellationToken)
    {
        journal.Add("cleanup " + Name);
        return Task.CompletedTask;
    }
}
