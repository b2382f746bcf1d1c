using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Input;
using Dustwell.Engine.Platform;
using Dustwell.Engine.UI;
using EngineLog = Dustwell.Engine.Core.Log;

namespace Dustwell.Game.Platform;

/// <summary>
/// The on-screen log of the developer tools: every message of the engine log, coloured by severity, in a scroll view
/// under a row of buttons with keyboard shortcuts. Errors show it; pausing ignores what arrives meanwhile.
/// </summary>
public sealed class DebugOutput : Component
{
    /// <summary>The severities a line keeps.</summary>
    public enum LogType
    {
        Error = 0,
        Assert = 1,
        Warning = 2,
        Log = 3,
        Exception = 4,
    }

    /// <summary>One line of the console.</summary>
    public readonly record struct Log(string condition, LogType type);

    /// <summary>One console button: its key, label, action and shortcut name.</summary>
    public sealed class CBtn(string key, string name, Action<string> callback, string hotkeyName = "")
    {
        public string mKey { get; } = key;
        public string mName { get; } = name;
        public Action<string> mCallback { get; } = callback;
        public string mHotkeyName { get; } = hotkeyName;

        readonly string _textKey = "console_" + key;
        string _shownName = name;
        string _label = Label(name, hotkeyName);

        /// <summary>"name|hotkey", as the button shows it: the name in the player's language when it has a text.</summary>
        public string label
        {
            get
            {
                var shown = Game.UI.Localization.instance.GetValue(_textKey);
                if (shown.Length == 0)
                    shown = mName;
                if (!ReferenceEquals(shown, _shownName))
                {
                    _shownName = shown;
                    _label = Label(shown, mHotkeyName);
                }
                return _label;
            }
        }

        static string Label(string name, string hotkey) =>
            string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}|{1}", name, hotkey);
    }

    public const int kLimitMaxLineNumber = 500;

    int _limitMaxLineNumber = kLimitMaxLineNumber;
    bool _isShowLog;
    bool _isStopLog;
    bool _isDirty;
    int _charH = 18;
    float _btnW;
    float _btnH;
    float _currX;
    float _currY;
    float _msgHeight;
    float _msgXOffset = 20;
    Vector2 _scrollPos;
    bool _showStackTrace;
    readonly List<Log> _allStr = [];
    readonly OrderedDictionary<string, CBtn> _btnDict = new(StringComparer.Ordinal);
    readonly Lock _lock = new();
    DevGui? _gui;
    InputState? _input;

    public bool isShowLog => _isShowLog;

    public bool isStopLog => _isStopLog;

    public int charH => _charH;

    /// <summary>A copy of the lines, oldest first.</summary>
    public List<Log> lines
    {
        get
        {
            lock (_lock)
                return [.. _allStr];
        }
    }

    protected override void OnCreate()
    {
        _btnW = UIScreen.Width / 10;
        _btnH = UIScreen.Height / 20;
        _msgXOffset = _btnW;
        RegisterButton("kBtnClose", "关闭", "Esc", _ => Hide());
        RegisterButton("kBtnCharUp", "字体 ↑", "+", _ => ChangeCharHeight(1));
        RegisterButton("kBtnCharDown", "字体 ↓", "-", _ => ChangeCharHeight(-1));
        RegisterButton("kStackTrace", "显示堆栈", "", _ => _showStackTrace = !_showStackTrace);
        RegisterButton("kBtnCleanLog", "清除", "Q", _ => Clear());
        RegisterButton("kBtnPauseLog", "暂停", "P", _ => _isStopLog = !_isStopLog);
        RegisterButton("kBtnOpenPnlCmd", "指令面板", "", _ => ToolsManager.OpenCommandPanel());
    }

    protected override void OnEnable()
    {
        EngineLog.Written += OnLogWritten;
        _gui = Node.World.GetSystem<DevGui>();
        _input = Node.World.GetSystem<InputState>();
        if (_gui is null)
            EngineLog.Warning("The developer console has nothing to draw with: the world has no developer drawing.");
        else
            _gui.OnGui += OnGui;
    }

    protected override void OnDisable()
    {
        EngineLog.Written -= OnLogWritten;
        if (_gui is not null)
            _gui.OnGui -= OnGui;
        _gui = null;
    }

    public void Show() => _isShowLog = true;

    public void Hide() => _isShowLog = false;

    /// <summary>Shows a hidden console and hides a shown one (the Escape key).</summary>
    public void Toggle() => _isShowLog = !_isShowLog;

    /// <summary>Adds a button; a key that is taken already is an error and adds nothing.</summary>
    public void RegisterButton(string key, string displayName, string hotkeyName, Action<string> callback)
    {
        if (_btnDict.ContainsKey(key))
        {
            EngineLog.Error(
                string.Format(System.Globalization.CultureInfo.InvariantCulture, "存在相同名称按钮:{0}", key)
            );
            return;
        }
        _btnDict.Add(key, new CBtn(key, displayName, callback, hotkeyName));
    }

    /// <summary>Runs the button's action with its key; an unknown key does nothing.</summary>
    public void OnClickButton(string key)
    {
        if (_btnDict.TryGetValue(key, out var button))
            button.mCallback(key);
    }

    void OnLogWritten(LogEntry entry) =>
        HandleLog(
            entry.Text,
            _showStackTrace ? Environment.StackTrace : "",
            entry.Level switch
            {
                LogLevel.Error => LogType.Error,
                LogLevel.Warning => LogType.Warning,
                _ => LogType.Log,
            }
        );

    /// <summary>
    /// Takes one message of the log, from any thread: ignored while paused; an error or assert shows the console;
    /// every line of it (and of its stack trace, when those are on) becomes a line of the console.
    /// </summary>
    public void HandleLog(string condition, string stackTrace, LogType type)
    {
        lock (_lock)
        {
            if (_isStopLog)
                return;
            if (type is LogType.Error or LogType.Assert)
                _isShowLog = true;
            Append(condition, type);
            if (_showStackTrace && stackTrace.Length > 0)
                Append(stackTrace, type);
            // Trimmed as lines come, so that a console that is never shown does not grow without end.
            if (_allStr.Count > _limitMaxLineNumber)
                _allStr.RemoveRange(0, _allStr.Count - _limitMaxLineNumber);
            _isDirty = false;
        }
    }

    void Append(string text, LogType type)
    {
        foreach (var piece in text.Split('\n'))
            _allStr.Add(new Log(piece, type));
    }

    void Clear()
    {
        lock (_lock)
            _allStr.Clear();
    }

    void ChangeCharHeight(int delta)
    {
        _charH = Math.Max(1, _charH + delta);
        _isDirty = false;
    }

    protected override void OnUpdate()
    {
        if (!_isShowLog || _input is null)
            return;
        if (_input.IsKeyDown(Key.Plus))
            OnClickButton("kBtnCharUp");
        if (_input.IsKeyDown(Key.Minus))
            OnClickButton("kBtnCharDown");
        if (_input.IsKeyDown(Key.Q))
            OnClickButton("kBtnCleanLog");
        if (_input.IsKeyDown(Key.P))
            OnClickButton("kBtnPauseLog");
    }

    void OnGui(DevGui gui)
    {
        _currX = 80;
        _currY = 0;
        if (!_isShowLog)
            return;
        float width = UIScreen.Width;
        float height = UIScreen.Height;
        gui.Box(new RectF(0, 0, width, height));
        foreach (var button in _btnDict.Values)
        {
            if (_currX + _btnW > width)
            {
                _currX = 0;
                _currY += _btnH;
            }
            if (gui.Button(new RectF(_currX, _currY, _btnW, _btnH), button.label))
                button.mCallback(button.mKey);
            _currX += _btnW;
        }
        float top = _currY + 2 * _btnH;
        lock (_lock)
        {
            if (!_isDirty)
            {
                if (_allStr.Count > _limitMaxLineNumber)
                    _allStr.RemoveRange(0, _allStr.Count - _limitMaxLineNumber);
                _msgHeight = _allStr.Count * _charH + 100;
                _scrollPos.Y = _msgHeight - (height - top);
                _isDirty = true;
            }
            _scrollPos = gui.BeginScrollView(
                new RectF(0, top, width, height - top),
                _scrollPos,
                new Vector2(2 * width, _msgHeight)
            );
            var color = Color.White;
            for (int i = 0; i < _allStr.Count; i++)
            {
                var line = _allStr[i];
                color = line.type switch
                {
                    LogType.Error or LogType.Assert => Color.Red,
                    LogType.Warning => Color.Yellow,
                    LogType.Log => Color.White,
                    _ => color,
                };
                gui.Label(
                    new RectF(_msgXOffset, i * _charH, _msgXOffset + 2 * width, _charH),
                    line.condition,
                    color,
                    _charH
                );
            }
            gui.EndScrollView();
        }
    }
}
