namespace Dustwell.LocalServer.Commands;

/// <summary>The console's commands by name; each feature adds its own.</summary>
public sealed class CommandRegistry
{
    readonly Dictionary<string, ConsoleCommand> _commands = new(StringComparer.Ordinal);

    /// <summary>Adds a command; one for players may also be sent by any player's game-master message, on that player.</summary>
    public void Add(string name, string usage, string help, Func<CommandContext, string> run, bool forPlayers = false)
    {
        if (!_commands.TryAdd(name, new ConsoleCommand(name, usage, help, run, forPlayers)))
            throw new InvalidOperationException($"command '{name}' is already registered");
    }

    public ConsoleCommand? Find(string name) => _commands.GetValueOrDefault(name);

    /// <summary>Every command, by name.</summary>
    public IReadOnlyList<ConsoleCommand> All => [.. _commands.Values.OrderBy(c => c.Name, StringComparer.Ordinal)];
}

/// <summary>One console command: its name, how it is called, one line on what it does, and the work, which answers with a line of text.</summary>
public sealed record ConsoleCommand(
    string Name,
    string Usage,
    string Help,
    Func<CommandContext, string> Run,
    bool ForPlayers
);

/// <summary>A command could not do what was asked; the message says why, and nothing it did stays.</summary>
public sealed class CommandError(string message) : Exception(message);

/// <summary>The answer of a command.</summary>
public sealed record CommandResult(bool Ok, string Message);
