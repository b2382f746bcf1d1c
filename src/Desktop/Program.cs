using Dustwell.Desktop;

return CommandLine
    .Build(
        play: Launcher.Play,
        serve: Launcher.Serve,
        pack: Launcher.Pack,
        gallery: Launcher.Gallery,
        preview: Launcher.Preview
    )
    .Parse(args)
    .Invoke();
