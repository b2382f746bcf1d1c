using System.Text;
using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Commands;

/// <summary>Runs command lines, typed on the console or sent by the test driver and by game-master messages, each as one unit of work on the world.</summary>
public sealed class ServerConsole
{
    readonly GameWorld _world;

    internal ServerConsole(GameWorld world)
    {
        _world = world;
        world.Features.Commands.Add("help", "help", "lists the commands", _ => Help());
    }

    /// <summary>Runs one command line in its own transaction.</summary>
    public CommandResult Run(string line) => _world.Run(tx => Execute(tx, line, null));

    /// <summary>Reads command lines until "exit" or the end of the input, writing each answer.</summary>
    public async Task RunInteractive(TextReader input, TextWriter output, CancellationToken cancel)
    {
        while (!cancel.IsCancellationRequested)
        {
            var line = await input.ReadLineAsync(cancel);
            if (line is null)
                return;
            var trimmed = line.Trim();
            if (trimmed.Length == 0)
                continue;
            if (trimmed == "exit")
                return;
            var result = Run(line);
            await output.WriteLineAsync((result.Ok ? "" : "error: ") + result.Message);
        }
    }

    /// <summary>Runs a command inside work already under way; a failed command leaves nothing behind. A caller that is no game master may only run player commands, on itself.</summary>
    internal CommandResult Execute(WorldTransaction tx, string line, int? callerUid, bool callerIsGameMaster = true)
    {
        var words = Split(line);
        string? target = null;
        if (words.Count > 0 && words[0].StartsWith('@'))
        {
            target = words[0][1..];
            words.RemoveAt(0);
        }
        if (words.Count == 0)
            return new CommandResult(false, "no command; 'help' lists them");
        var command = _world.Features.Commands.Find(words[0]);
        if (command is null)
            return new CommandResult(false, $"unknown command '{words[0]}'; 'help' lists them");
        if (!callerIsGameMaster && (!command.ForPlayers || target is not null))
            return new CommandResult(false, $"'{command.Name}' is for game masters only");
        var context = new CommandContext(tx, command, words.GetRange(1, words.Count - 1), target, callerUid);
        try
        {
            var message = tx.Atomically(() => command.Run(context));
            _world.Log.Info("console", $"{line.Trim()} -> {message}");
            return new CommandResult(true, message);
        }
        catch (CommandError error)
        {
            return new CommandResult(false, error.Message);
        }
        catch (Refusal refusal)
        {
            return new CommandResult(
                false,
                string.Format(System.Globalization.CultureInfo.InvariantCulture, refusal.RawText, [.. refusal.Args])
            );
        }
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            _world.Log.Error("console", $"{line.Trim()} failed: {error}");
            return new CommandResult(false, error.Message);
        }
    }

    string Help()
    {
        var text = new StringBuilder();
        foreach (var command in _world.Features.Commands.All)
            text.Append(command.Usage.PadRight(44)).Append(' ').Append(command.Help).Append('\n');
        return text.ToString().TrimEnd('\n');
    }

    /// <summary>Words split at spaces; double quotes keep spaces inside one word.</summary>
    internal static List<string> Split(string line)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        var quoted = false;
        var any = false;
        foreach (var c in line)
        {
            if (c == '"')
            {
                quoted = !quoted;
                any = true;
            }
            else if (char.IsWhiteSpace(c) && !quoted)
            {
                if (any)
                    words.Add(word.ToString());
                word.Clear();
                any = false;
            }
            else
            {
                word.Append(c);
                any = true;
            }
        }
        if (any)
            words.Add(word.ToString());
        return words;
    }
}
