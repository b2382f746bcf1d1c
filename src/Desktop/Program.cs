using Dustwell.Desktop;

// Pending: the game, server and pipeline are wired in as they land.
return CommandLine.Build(play: _ => 0, serve: _ => 0, pack: _ => 0, gallery: (_, _) => 0).Parse(args).Invoke();
