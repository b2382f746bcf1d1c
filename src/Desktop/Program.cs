using Dustwell.Desktop;

// Pending(desktop): the game and the local server are wired in as they land.
return CommandLine
    .Build(
        play: _ => 0,
        serve: _ => 0,
        pack: check => Dustwell.Pipeline.Program.Run(check ? ["check"] : ["build"]),
        gallery: (_, _) => 0
    )
    .Parse(args)
    .Invoke();
