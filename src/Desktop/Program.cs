/*
 * Binds each command to its handler, parses the arguments, and returns the invoked handler's
 * result as the process's exit code.
 */
using Dustwell.Desktop;

return CommandLine
    .Build(
        play: Launcher.Play,
        serve: Launcher.Serve,
        pack: Launcher.Pack,
        gallery: Launcher.Gallery,
        preview: Launcher.Preview,
        bench: Dustwell.Desktop.Bench.TownBench.Run,
        monkey: Dustwell.Desktop.Monkey.MonkeyRunner.Run,
        fuzz: Dustwell.Desktop.Fuzz.FuzzRunner.Run
    )
    .Parse(args)
    .Invoke();
