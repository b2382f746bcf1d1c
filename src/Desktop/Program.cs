using Dustwell.Desktop;

return CommandLine
    .Build(
        play: Launcher.Play,
        serve: Launcher.Serve,
        pack: Launcher.Pack,
        gallery: Launcher.Gallery,
        preview: Launcher.Preview,
        bench: Dustwell.Desktop.Bench.TownBench.Run
    )
    .Parse(args)
    .Invoke();
