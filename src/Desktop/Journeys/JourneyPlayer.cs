using System.Diagnostics;
using System.Numerics;
using Dustwell.Desktop.Runtime;
using Dustwell.Engine.Core;
using Dustwell.Engine.Platform;
using Dustwell.Engine.UI;

namespace Dustwell.Desktop.Journeys;

/// <summary>
/// Plays a journey against the running client. Taps go through the real hit test and fail when the target is hidden
/// or covered. Time is stepped on a manual clock: fixed waits run as fast as frames can be made, and so do condition
/// waits, except while a load or a server's answer is on its way, when they keep pace with real time
/// (<see cref="WaitClock"/>). Any error in the log fails the step that was running. Input is put into the game's queue,
/// or sent to its window as X events, by the <see cref="IJourneyInput"/> given.
/// </summary>
public sealed partial class JourneyPlayer
{
    const float kFrame = 1f / 30f;
    const float kDefaultUntilSeconds = 20f;
    const float kRetapSeconds = 0.35f;

    // How long a tap-until waits for a target its last tap hid to show again.
    const float kHiddenTargetSeconds = 90f;
    const string kLoadingScreen = "ui_PnlLoadingUI(Clone)";
    const float kLoadingWait = 30f;

    /// <summary>Real seconds a dragging finger rests at most for what its press started loading.</summary>
    const double kFingerRestSeconds = 5;

    /// <summary>Real seconds a console line waits at most for the player's last requests to be answered.</summary>
    const double kCatchUpSeconds = 3;
    const int kSettleFrames = 20;
    const int kPanDrags = 12;
    const float kPanSeconds = 0.5f;
    const float kPanSettle = 0.5f;
    const float kPanStuck = 0.05f;
    const float kPanStill = 2;

    /// <summary>A picture check compares the screen reduced so, each block of 8x8 pixels averaged into one.</summary>
    const int kMatchReduce = 8;

    /// <summary>A reduced pixel differs when a colour channel is more than this far (of 255) from the reference's.</summary>
    const int kMatchThreshold = 16;

    /// <summary>How long a picture check looks again for what is still on its way, and how often.</summary>
    const float kMatchSeconds = 5;
    const float kMatchRetry = 0.2f;

    readonly GameRunner _runner;
    readonly ManualClock _clock;
    readonly Func<string, (bool Ok, string Message)> _serverCommand;
    readonly string _shots;
    readonly List<string> _errors = [];
    readonly Lock _errorLock = new();
    readonly Dictionary<string, string> _variables = [];
    readonly IJourneyInput _input;
    readonly WaitClock _wait;

    public JourneyPlayer(
        GameRunner runner,
        ManualClock clock,
        Func<string, (bool Ok, string Message)> serverCommand,
        string shotsFolder,
        Func<GameRunner, ManualClock, IJourneyInput>? input = null
    )
    {
        _runner = runner;
        _clock = clock;
        _serverCommand = serverCommand;
        _shots = shotsFolder;
        _wait = new WaitClock(clock);
        _input = input?.Invoke(runner, clock) ?? new InjectedInput(runner);
        Log.Written += e =>
        {
            if (e.Level == LogLevel.Error)
                lock (_errorLock)
                    _errors.Add(e.Text);
        };
    }

    /// <summary>
    /// Gives a user of the desktop store an e-mail address and password, as if linked on another machine earlier.
    /// </summary>
    public Action<string, string, string>? StoreAccount { get; set; }

    /// <summary>True while the local server is handling a request: a condition wait keeps pace with real time then.</summary>
    public Func<bool>? ServerBusy
    {
        get => _wait.ServerBusy;
        set => _wait.ServerBusy = value;
    }

    /// <summary>
    /// Whether the journey has already come where it leads. A condition wait that is unmet then ends the journey as
    /// played, rather than waiting on for what the way there showed a new account (a panel that a run still under
    /// way, or a reward already taken, leaves out).
    /// </summary>
    public Func<bool>? Arrived { get; set; }

    /// <summary>The line of the condition wait at which the journey found it had arrived and ended; none before.</summary>
    public int? ArrivedAt { get; private set; }

    /// <summary>
    /// Sets a value that a later <c>type "$name"</c> types, such as a code that the desktop store showed the player.
    /// </summary>
    public void SetVariable(string name, string value)
    {
        lock (_variables)
            _variables[name] = value;
    }

    string Typed(JourneyStep step, string file)
    {
        var text = step.Arg(0);
        if (!text.StartsWith('$'))
            return text;
        // "$$" types a text that itself begins with "$", such as a game-master command.
        if (text.StartsWith("$$", StringComparison.Ordinal))
            return text[1..];
        lock (_variables)
            return _variables.TryGetValue(text[1..], out var value)
                ? value
                : throw new JourneyException(file, step.Line, $"nothing has set '{text}' yet");
    }

    /// <summary>Plays every step; returns null on success, else "file:line: what failed".</summary>
    public string? Play(JourneyScript script)
    {
        JourneyStep? current = null;
        try
        {
            Frames(2);
            ArrivedAt = null;
            foreach (var step in script.Steps)
            {
                current = step;
                Run(step, script.File);
                CheckErrors(script.File, step.Line);
                if (ArrivedAt is not null)
                    break;
            }
            Frames(2);
            CheckErrors(script.File, current?.Line ?? 0);
            return null;
        }
        catch (JourneyException e)
        {
            FailureShot(script.File);
            return e.Message;
        }
        catch (InvalidOperationException e) when (current is not null)
        {
            // What the window's input could not do: xdotool missing or failing, an event that never came.
            FailureShot(script.File);
            return $"{script.File}:{current.Line}: {e.Message}";
        }
    }

    void Run(JourneyStep step, string file)
    {
        switch (step.Kind)
        {
            case StepKind.Tap:
                var at = Aim(step.Arg(0), file, step.Line);
                Pointer(PointerPhase.Down, at);
                Frames(1);
                Pointer(PointerPhase.Up, at);
                Frames(2);
                break;
            case StepKind.TapUntil:
                TapUntil(step, file);
                break;
            case StepKind.Hold:
                var hold = Aim(step.Arg(0), file, step.Line);
                Pointer(PointerPhase.Down, hold);
                Advance(step.Number(1));
                Pointer(PointerPhase.Up, hold);
                Frames(2);
                break;
            case StepKind.Drag:
                var from = Aim(step.Arg(0), file, step.Line);
                var to = JourneyStep.Point(step.Arg(1)) ?? Centre(step.Arg(1), file, step.Line);
                Drag(from, to, step.Number(2, 0.3f));
                break;
            case StepKind.Pan:
                Pan(step.Arg(0), file, step.Line);
                break;
            case StepKind.Wheel:
                var wheelAt = JourneyStep.Point(step.Arg(0)) ?? Centre(step.Arg(0), file, step.Line);
                _input.Wheel(wheelAt, step.Number(1));
                Frames(2);
                break;
            case StepKind.StoreAccount:
                if (StoreAccount is null)
                    throw new JourneyException(file, step.Line, "no desktop store in this run");
                StoreAccount(step.Arg(0), step.Arg(1), step.Arg(2));
                break;
            case StepKind.Type:
                _input.Text(Typed(step, file));
                Frames(1);
                break;
            case StepKind.Key:
                if (!Enum.TryParse<Key>(step.Arg(0), ignoreCase: true, out var key))
                    throw new JourneyException(file, step.Line, $"unknown key '{step.Arg(0)}'");
                _input.Key(key, down: true);
                Frames(1);
                _input.Key(key, down: false);
                Frames(1);
                break;
            case StepKind.Wait:
                Advance(step.Number(0));
                break;
            case StepKind.WaitUntil:
                WaitUntil(step, file);
                break;
            case StepKind.Expect:
                Expect(step, file);
                break;
            case StepKind.Command:
                LetServerCatchUp();
                var (ok, message) = _serverCommand(step.Arg(0));
                if (!ok)
                    throw new JourneyException(file, step.Line, $"server command failed: {message}");
                Frames(1);
                break;
            case StepKind.Tree:
                Console.WriteLine(
                    step.Args.Count > 0 ? VisibleTree.Of([Locate(step.Arg(0), file, step.Line)]) : Tree(null)
                );
                break;
            case StepKind.Shot:
                _runner.Screenshot(Path.Combine(_shots, step.Arg(0) + ".png"));
                break;
            case StepKind.LabelsApart:
                var (sw, sh) = _runner.Host.Size;
                var only = step.Args.Count > 1 ? NamePattern(step.Arg(1)) : null;
                var found = Gallery.GalleryChecks.CheckWorldLabels(_runner.World, _runner.Events, sw, sh, only);
                if (found.Count > 0)
                    throw new JourneyException(
                        file,
                        step.Line,
                        string.Join("; ", found.Select(f => $"{f.Kind} {f.Path}: {f.Detail}"))
                    );
                break;
            case StepKind.Match:
                Match(step, file);
                break;
            case StepKind.Guide:
                FollowGuide(step, file);
                break;
        }
    }

    void Pointer(PointerPhase phase, Vector2 at) => _input.Pointer(phase, at);

    void Drag(Vector2 from, Vector2 to, float seconds, bool pressed = false)
    {
        int steps = Math.Max(2, (int)MathF.Ceiling(seconds / kFrame));
        if (!pressed)
        {
            Pointer(PointerPhase.Down, from);
            Frames(1);
        }
        for (int i = 1; i <= steps; i++)
        {
            Pointer(PointerPhase.Move, Vector2.Lerp(from, to, i / (float)steps));
            Frames(1);
        }
        Pointer(PointerPhase.Up, to);
        Frames(2);
    }

    /// <summary>
    /// The guide's drag, as a player's finger follows the hand: it rests where it pressed until what the press started
    /// loading has come (the dragged hero's head under the finger), then moves.
    /// </summary>
    void FingerDrag(Vector2 from, Vector2 to, float seconds, string file, int line)
    {
        Pointer(PointerPhase.Down, from);
        Frames(1);
        var wait = _wait.Begin();
        while (OutsideWork.Running > 0 && wait.Real < kFingerRestSeconds)
            WaitFrame(wait, file, line);
        Drag(from, to, seconds, pressed: true);
    }

    /// <summary>
    /// Drags the view about the middle of the window, as a player looks for something in the scene, until the target
    /// shows in the middle half of the window, or, where the view goes no further, anywhere that a tap reaches it
    /// (a walker that is coming into the middle is followed a little longer). Each drag is scaled by how far the last
    /// one moved the target.
    /// </summary>
    void Pan(string target, string file, int line)
    {
        var (w, h) = _runner.Host.Size;
        var middle = new Vector2(w / 2f, h / 2f);
        var reach = new Vector2(w * 0.4f, h * 0.4f);
        float gain = 1;
        for (int i = 0; i < kPanDrags; i++)
        {
            var at = ScreenPoint(target, file, line);
            var off = middle - at;
            if (MathF.Abs(off.X) < w / 4f && MathF.Abs(off.Y) < h / 4f)
                return;
            var drag = Vector2.Clamp(off / gain, -reach, reach);
            var camera = CameraPosition();
            Drag(middle - drag / 2, middle + drag / 2, kPanSeconds);
            Advance(kPanSettle);
            var now = ScreenPoint(target, file, line);
            if (Vector3.Distance(camera, CameraPosition()) < kPanStuck)
            {
                // The view is at its edge: what shows there is tapped there, unless it is walking on into the middle.
                bool nearing = Vector2.Distance(now, middle) < Vector2.Distance(at, middle) - kPanStill;
                if ((!nearing || i == kPanDrags - 1) && Reaches(target, now, file, line))
                    return;
                continue;
            }
            var moved = now - at;
            if (Vector2.Dot(moved, drag) > 0)
                gain = Math.Clamp(moved.Length() / drag.Length(), 0.2f, 5f);
        }
        throw new JourneyException(file, line, $"'{target}' could not be dragged into view");
    }

    Vector3 CameraPosition() => Engine.Rendering.Camera.MainOf(_runner.World)?.Node.Position ?? Vector3.Zero;

    /// <summary>A tap at this point of the screen would reach the target: it is inside the window and uncovered.</summary>
    bool Reaches(string target, Vector2 at, string file, int line)
    {
        var (w, h) = _runner.Host.Size;
        if (at.X < 0 || at.Y < 0 || at.X >= w || at.Y >= h)
            return false;
        var node = Visible(target, file, line);
        var hits = _runner.Events.RaycastAll(at);
        if (node.GetComponent<RectTransform>() is null)
            return hits.Count == 0;
        for (var n = hits.Count > 0 ? hits[0].Node : null; n is not null; n = n.Parent)
            if (n == node)
                return true;
        return false;
    }

    /// <summary>Where a node shows on the screen: an interface node's centre, or where the main camera shows a scene node.</summary>
    Vector2 ScreenPoint(string target, string file, int line)
    {
        var node = Visible(target, file, line);
        if (node.GetComponent<RectTransform>() is not null)
            return node.Rect().ScreenRect.Center;
        var camera =
            Engine.Rendering.Camera.MainOf(_runner.World)
            ?? throw new JourneyException(file, line, $"'{target}' is in the scene, but there is no main camera");
        var p = camera.WorldToScreenPoint(node.Position);
        if (p.Z <= 0)
            throw new JourneyException(file, line, $"'{target}' is behind the camera");
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The screen point to press: a written point, or the centre of a node that the hit test reaches.</summary>
    Vector2 Aim(string target, string file, int line)
    {
        if (JourneyStep.Point(target) is { } point)
            return PastLoadingScreen(ToScreen(point), file, line);
        var node = Visible(target, file, line);
        if (node.GetComponent<RectTransform>() is null)
            return AimAtScene(node, target, file, line);
        // One frame first: the hit test then sees the order the last frame drew, as a player's finger would.
        Frames(1);
        var wait = _wait.Begin();
        bool waited = false;
        while (true)
        {
            var at = node.Rect().ScreenRect.Center;
            var (w, h) = _runner.Host.Size;
            // A mouse in the window reaches only what is on the screen: a player waits for a panel that slides in.
            if (_input.OnScreenOnly && (at.X < 0 || at.Y < 0 || at.X >= w || at.Y >= h))
            {
                if (wait.Real > kLoadingWait)
                    throw new JourneyException(file, line, $"'{target}' is off the screen");
                waited = true;
                Step();
                continue;
            }
            var hits = _runner.Events.RaycastAll(at);
            if (hits.Count == 0)
                throw new JourneyException(file, line, $"'{target}' takes no taps (nothing is hit at its centre)");
            var top = hits[0].Node;
            bool reached = false;
            for (var n = top; n is not null && !reached; n = n.Parent)
                reached = n == node;
            if (reached && waited)
            {
                // Once the loading screen has lifted, the screens under it settle in before the tap.
                waited = false;
                Frames(kSettleFrames);
                continue;
            }
            if (reached)
                return at;
            waited = true;
            // A player waits for the loading screen to lift before tapping what lies under it.
            if (!top.Path.Contains(kLoadingScreen, StringComparison.Ordinal) || wait.Real > kLoadingWait)
                throw new JourneyException(file, line, $"'{target}' is covered by '{top.Path}'");
            Step();
        }

        void Step() => WaitFrame(wait, file, line);
    }

    /// <summary>A point is tapped as a player would: once the loading screen no longer lies over it, and what lay under it has settled in.</summary>
    Vector2 PastLoadingScreen(Vector2 at, string file, int line)
    {
        Frames(1);
        var wait = _wait.Begin();
        bool waited = false;
        while (
            _runner.Events.RaycastAll(at) is [var top, ..]
            && top.Node.Path.Contains(kLoadingScreen, StringComparison.Ordinal)
        )
        {
            if (wait.Real > kLoadingWait)
                throw new JourneyException(file, line, $"{at} is still under the loading screen");
            waited = true;
            WaitFrame(wait, file, line);
        }
        if (waited)
            Frames(kSettleFrames);
        return at;
    }

    /// <summary>
    /// A node of the 3D scene is pressed where the main camera shows its origin: it must lie in front of the camera,
    /// inside the window, and under no interface node.
    /// </summary>
    Vector2 AimAtScene(Node node, string target, string file, int line)
    {
        var camera =
            Engine.Rendering.Camera.MainOf(_runner.World)
            ?? throw new JourneyException(file, line, $"'{target}' is in the scene, but there is no main camera");
        var p = camera.WorldToScreenPoint(node.Position);
        var (w, h) = _runner.Host.Size;
        if (p.Z <= 0 || p.X < 0 || p.Y < 0 || p.X >= w || p.Y >= h)
            throw new JourneyException(file, line, $"'{target}' is not in view");
        var at = new Vector2(p.X, p.Y);
        var hits = _runner.Events.RaycastAll(at);
        if (hits.Count > 0)
            throw new JourneyException(file, line, $"'{target}' is covered by '{hits[0].Node.Path}'");
        return at;
    }

    Vector2 Centre(string target, string file, int line) => Visible(target, file, line).Rect().ScreenRect.Center;

    /// <summary>Points in journeys are written in the 1280x720 reference; the window may be another size.</summary>
    Vector2 ToScreen(Vector2 reference)
    {
        var (w, h) = _runner.Host.Size;
        return new Vector2(reference.X * w / 1280f, reference.Y * h / 720f);
    }

    Node Visible(string path, string file, int line)
    {
        var node = Locate(path, file, line);
        if (node is null)
            throw new JourneyException(file, line, $"no node '{path}'");
        if (!node.ActiveInHierarchy)
            throw new JourneyException(file, line, $"'{path}' is hidden");
        return node;
    }

    /// <summary>
    /// A node by its panel and its path inside it (<see cref="PanelTarget"/>), by its path from a root, or by a bare
    /// name as <see cref="Named"/> finds it.
    /// </summary>
    Node? Locate(string path, string file, int line)
    {
        if (PanelTarget.Parse(path) is not { } panel)
            return _runner.World.Find(path) ?? (path.Contains('/') ? null : Named(path));
        var node = panel.Resolve(_runner.World.AllRoots(), out var error);
        return error is null ? node : throw new JourneyException(file, line, error);
    }

    /// <summary>Names as a journey writes them: "*" any run of characters, "?" any one, "|" between names either.</summary>
    static Func<string, bool> NamePattern(string names) =>
        candidate =>
            names
                .Split('|')
                .Any(p =>
                    System.IO.Enumeration.FileSystemName.MatchesSimpleExpression(p, candidate, ignoreCase: false)
                );

    /// <summary>
    /// A bare name (no path) also finds the first active node of that name anywhere, as scene objects have;
    /// "name#N" finds the N-th, counted from 1 in the order of the tree, for objects that share a name. A name may
    /// hold "*" (any run of characters) and "?" (any one), and "|" between names finds either, for things whose names
    /// follow a draw: "e1-role*|e2-role*".
    /// </summary>
    Node? Named(string name)
    {
        int wanted = 1;
        int hash = name.LastIndexOf('#');
        if (
            hash > 0
            && int.TryParse(
                name.AsSpan(hash + 1),
                System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture,
                out wanted
            )
            && wanted > 0
        )
            name = name[..hash];
        else
            wanted = 1;
        string[] patterns = name.Split('|');
        bool pattern = name.AsSpan().IndexOfAny("*?|") >= 0;
        foreach (var root in _runner.World.AllRoots())
            if (Search(root) is { } found)
                return found;
        return null;

        bool Matches(string candidate)
        {
            if (!pattern)
                return candidate == name;
            foreach (var p in patterns)
                if (System.IO.Enumeration.FileSystemName.MatchesSimpleExpression(p, candidate, ignoreCase: false))
                    return true;
            return false;
        }

        Node? Search(Node n)
        {
            if (!n.ActiveInHierarchy)
                return null;
            if (Matches(n.Name) && --wanted == 0)
                return n;
            foreach (var child in n.Children)
                if (Search(child) is { } found)
                    return found;
            return null;
        }
    }

    /// <summary>
    /// Taps the target, a third of a second of game time apart (more while what a tap loads is on its way), until
    /// it is hidden or until another node shows; fails when that has not happened after the last tap. Waiting for
    /// another node, a target node that a tap hid (a game played between two showings of a step panel) is waited for
    /// to show again, for as long as a condition wait of <see cref="kHiddenTargetSeconds"/> would wait; a written
    /// point is tapped again at once.
    /// </summary>
    void TapUntil(JourneyStep step, string file)
    {
        string path = step.Arg(0);
        string watched = step.Arg(1);
        bool wantVisible = step.Arg(2) == "visible";
        int times = (int)step.Number(3, 10);
        string last = "";
        // A written point is always there to tap: only a node can have been hidden by the last tap.
        bool node = JourneyStep.Point(path) is null;
        for (int i = 0; i < times; i++)
        {
            if (Met())
                return;
            if (node && watched != path && i > 0 && !Shown())
            {
                var wait = _wait.Begin();
                while (!Met() && !Shown())
                {
                    // As a condition wait's limit: in game time and real time both, four times it in real time at most.
                    double real = wait.Real;
                    if (
                        (wait.Played > kHiddenTargetSeconds && real > kHiddenTargetSeconds)
                        || real > kHiddenTargetSeconds * 4
                    )
                        break;
                    WaitFrame(wait, file, step.Line);
                }
                if (Met())
                    return;
            }
            var at = Aim(path, file, step.Line);
            last = $"'{Locate(path, file, step.Line)?.Path}' at {at.X:F0},{at.Y:F0}";
            Pointer(PointerPhase.Down, at);
            Frames(1);
            Pointer(PointerPhase.Up, at);
            // What the tap started loading (a face, a panel) is read on pool threads, in real time.
            Pace(kRetapSeconds, file, step.Line);
        }
        if (!Met())
            throw new JourneyException(
                file,
                step.Line,
                $"'{watched}' is still {(wantVisible ? "hidden" : "visible")} after {times} taps, the last on {last}"
            );

        bool Met() => Locate(watched, file, step.Line) is { ActiveInHierarchy: true } == wantVisible;
        bool Shown() => Locate(path, file, step.Line) is { ActiveInHierarchy: true };
    }

    /// <summary>
    /// Frames on until the condition holds, as the expectation of it would find it; fails with what that expectation
    /// would have said.
    /// </summary>
    void WaitUntil(JourneyStep step, string file)
    {
        var condition = step.Condition(file);
        float limit = step.UntilSeconds(kDefaultUntilSeconds);
        var wait = _wait.Begin();
        while (true)
        {
            // A bare name is found as a tap finds it, so "name#N" waits for the N-th of a shared name to show.
            if (condition.Unmet(Locate(condition.Target, file, step.Line)) is not { } unmet)
                return;
            if (Arrived?.Invoke() == true)
            {
                ArrivedAt = step.Line;
                return;
            }
            // The limit holds in game time and in real time both: a loaded machine draws fewer frames than the clock
            // on the wall allows, and the game must still have played the whole limit through. A machine so slow that
            // the game falls four times behind gives up.
            double real = wait.Real;
            if ((wait.Played > limit && real > limit) || real > limit * 4)
                throw new JourneyException(file, step.Line, $"{unmet} after {limit} s");
            WaitFrame(wait, file, step.Line);
        }
    }

    /// <summary>Steps this much game time as a condition wait does: in step with real time while a load or an answer is on its way.</summary>
    void Pace(float seconds, string file, int line)
    {
        var wait = _wait.Begin();
        while (wait.Played < seconds)
            WaitFrame(wait, file, line);
    }

    /// <summary>One frame of a condition wait; the pool threads and the servers get the processor in between.</summary>
    void WaitFrame(WaitClock wait, string file, int line)
    {
        wait.Step();
        _runner.Frame();
        CheckErrors(file, line);
        Thread.Yield();
    }

    /// <summary>Game seconds that condition waits let pass, and how many of them in step with real time.</summary>
    public (double Waited, double Paced) WaitedTime => (_wait.Total, _wait.Paced);

    void Expect(JourneyStep step, string file)
    {
        var condition = step.Condition(file);
        if (condition.Unmet(Locate(condition.Target, file, step.Line)) is { } unmet)
            throw new JourneyException(file, step.Line, unmet);
    }

    /// <summary>
    /// Compares the screen (or a part of it), reduced by <see cref="kMatchReduce"/>, with the reference picture of the
    /// step's name beside the journey. What is drawn may still be on its way (a reply that sets a switch, a panel that
    /// slides in), so the check looks again, keeping pace with real time as a condition wait does, for up to
    /// <see cref="kMatchSeconds"/>. The picture taken is left in the shots folder as NAME.match.png, which is what a
    /// new or changed reference is copied from; a failed check leaves NAME.diff.png beside it, the differing pixels
    /// painted red.
    /// </summary>
    void Match(JourneyStep step, string file)
    {
        var name = step.Arg(0);
        var (region, tolerance) = step.MatchArgs(file);
        var taken = Path.Combine(_shots, name + ".match.png");
        var reference = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(file))!, "reference", name + ".png");
        var expected = File.Exists(reference) ? Picture.Load(reference) : null;
        var watch = Stopwatch.StartNew();
        double played = 0;
        while (true)
        {
            var picture = Screen(region);
            double differing = expected is null ? 1 : picture.Differing(expected, kMatchThreshold);
            if (differing <= tolerance)
            {
                picture.Save(taken);
                return;
            }
            double real = watch.Elapsed.TotalSeconds;
            if (expected is null || (played >= kMatchSeconds && real >= kMatchSeconds) || real > kMatchSeconds * 4)
            {
                picture.Save(taken);
                if (expected is null)
                    throw new JourneyException(
                        file,
                        step.Line,
                        $"no reference picture {reference}; the picture taken is {taken}"
                    );
                picture.Marked(expected, kMatchThreshold).Save(Path.Combine(_shots, name + ".diff.png"));
                throw new JourneyException(
                    file,
                    step.Line,
                    expected.Width != picture.Width || expected.Height != picture.Height
                        ? $"'{name}' is {picture.Width}x{picture.Height}, its reference {expected.Width}x{expected.Height}"
                        : $"'{name}' differs from its reference in {differing:P1} of its pixels, more than {tolerance:P1}, after {kMatchSeconds} s"
                );
            }
            Pace(kMatchRetry, file, step.Line);
            played += kMatchRetry;
        }
    }

    /// <summary>A region of the screen, in the 1280x720 reference, reduced for a picture check.</summary>
    Picture Screen((int X, int Y, int W, int H) region)
    {
        var (w, h, rgba) = _runner.Pixels();
        float sx = w / 1280f,
            sy = h / 720f;
        return Picture.Reduce(
            w,
            h,
            rgba,
            ((int)(region.X * sx), (int)(region.Y * sy), (int)(region.W * sx), (int)(region.H * sy)),
            Math.Max(1, (int)MathF.Round(kMatchReduce * sx))
        );
    }

    void Advance(float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Round(seconds / kFrame));
        Frames(frames);
    }

    /// <summary>
    /// A console line acts on the server at once, beside the game connection, so it could overtake a request the
    /// player has just made (an application, then "an hour later"). Before it, the requests written so far are let
    /// through: until something has come back after the last and the server handles nothing, or a few real seconds
    /// for a request that gets no answer. No frame runs meanwhile, so the game sees no time pass.
    /// </summary>
    void LetServerCatchUp()
    {
        var watch = Stopwatch.StartNew();
        while ((OutsideWork.Unanswered || ServerBusy?.Invoke() == true) && watch.Elapsed.TotalSeconds < kCatchUpSeconds)
            Thread.Yield();
    }

    void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _clock.Advance(kFrame);
            _runner.Frame();
        }
    }

    void CheckErrors(string file, int line)
    {
        lock (_errorLock)
        {
            if (_errors.Count == 0)
                return;
            var first = _errors[0];
            _errors.Clear();
            throw new JourneyException(file, line, $"error logged: {first}");
        }
    }

    void FailureShot(string file)
    {
        try
        {
            var path = Path.Combine(_shots, Path.GetFileNameWithoutExtension(file) + "-failure.png");
            _runner.Screenshot(path);
            Console.Error.WriteLine($"screenshot of the failure: {path}");
            // The visible tree beside it: what a failed wait or tap was looking for is usually there under another name.
            File.WriteAllText(Path.ChangeExtension(path, ".txt"), Tree(null));
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"no screenshot of the failure: {e.Message}");
        }
    }

    /// <summary>The visible nodes under a root (or every root), one a line, indented by depth.</summary>
    public string Tree(string? rootPath) =>
        rootPath is null ? VisibleTree.Of(_runner.World.AllRoots()) : VisibleTree.Of([_runner.World.Find(rootPath)]);
}
