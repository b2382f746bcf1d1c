using Dustwell.Desktop;

return CommandLine
    .Build(play: Launcher.Play, serve: Launcher.Serve, pack: Launcher.Pack, gallery: (_, _) => 0)
    .Parse(args)
    .Invoke();
