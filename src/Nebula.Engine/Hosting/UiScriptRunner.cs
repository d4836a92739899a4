using System.Collections;

namespace Nebula.Engine;

/// <summary>How a script ended. A failure names the line number and the line; the app exits with <see cref="ExitCode"/>.</summary>
public sealed record UiScriptResult(bool Success, string Message, int Line = 0, string? LineText = null, int Frames = 0)
{
    public int ExitCode => Success ? 0 : 1;

    public static UiScriptResult Passed(int lines, int frames) => new(true, $"script passed ({lines} commands, {frames} frames)", Frames: frames);

    public static UiScriptResult Failed(UiScriptLine line, string why, int frames) =>
        new(false, $"line {line.Number}: {line.Source}: {why}", line.Number, line.Source, frames);

    public override string ToString() => Message;
}

/// <summary>
/// Runs a <see cref="UiScript"/> on any <see cref="IScriptHost"/>, a frame at a time. Waits count the host's real
/// seconds, so a paused game or a screen that never comes ends the script with a failure instead of hanging.
/// </summary>
public sealed class UiScriptRunner
{
    private readonly IScriptHost _host;
    private readonly UiScript _script;
    private readonly IEnumerator _main;
    private UiScriptLine? _current;
    private int _frames;

    public UiScriptRunner(IScriptHost host, UiScript script)
    {
        _host = host;
        _script = script;
        _main = RunAll();
    }

    /// <summary>Set once the script has ended.</summary>
    public UiScriptResult? Result { get; private set; }
    public bool IsDone => Result != null;
    /// <summary>The line being carried out.</summary>
    public UiScriptLine? CurrentLine => _current;

    /// <summary>Parses and runs a script to its end on a host that steps its own frames. Syntax errors fail before any step.</summary>
    public static UiScriptResult Run(IScriptHost host, string scriptText, string? name = null)
    {
        UiScript script;
        try { script = UiScript.Parse(scriptText, name ?? "script"); }
        catch (UiScriptSyntaxError e) { return SyntaxFailure(host, e); }
        return new UiScriptRunner(host, script).Run();
    }

    /// <summary>For frame-driven hosts: a runner, or the result of a script that does not parse.</summary>
    public static UiScriptRunner? TryCreate(IScriptHost host, string scriptText, out UiScriptResult? syntaxError, string? name = null)
    {
        syntaxError = null;
        try { return new UiScriptRunner(host, UiScript.Parse(scriptText, name ?? "script")); }
        catch (UiScriptSyntaxError e)
        {
            syntaxError = SyntaxFailure(host, e);
            return null;
        }
    }

    private static UiScriptResult SyntaxFailure(IScriptHost host, UiScriptSyntaxError e)
    {
        var r = new UiScriptResult(false, e.Message, e.Line, e.LineText);
        host.World.Log.Error(r.Message, "script");
        return r;
    }

    /// <summary>Runs to the end, stepping a frame whenever a command needs one.</summary>
    public UiScriptResult Run()
    {
        while (Tick()) _host.StepFrame();
        return Result!;
    }

    /// <summary>
    /// Carries the script forward until it needs a frame to pass. True while it is not finished: the host should run
    /// a frame and call again. Once false, <see cref="Result"/> holds the outcome.
    /// </summary>
    public bool Tick()
    {
        if (Result != null) return false;
        try
        {
            if (_main.MoveNext())
            {
                _frames++;
                return true;
            }
            Result = UiScriptResult.Passed(_script.Lines.Count, _frames);
            _host.World.Log.Info($"{_script.Name}: {Result.Message}", "script");
        }
        catch (ScriptFailure f)
        {
            Fail(f.Message);
        }
        catch (Exception e) when (_current != null)
        {
            Fail($"{e.GetType().Name}: {e.Message}");
        }
        return false;
    }

    private void Fail(string why)
    {
        Result = UiScriptResult.Failed(_current!, why, _frames);
        _host.World.Log.Error($"{_script.Name}: {Result.Message}", "script");
    }

    private IEnumerator RunAll()
    {
        foreach (var line in _script.Lines)
        {
            _current = line;
            var step = Flatten(Execute(line));
            while (step.MoveNext()) yield return null;
        }
        _current = null;
    }

    // Runs nested sequences in place; each plain yield is one frame.
    private static IEnumerator Flatten(IEnumerator root)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext()) { stack.Pop(); continue; }
            if (top.Current is IEnumerator nested) { stack.Push(nested); continue; }
            yield return null;
        }
    }

    private IEnumerator Execute(UiScriptLine l)
    {
        var h = _host;
        switch (l.Command)
        {
            case UiCommand.Wait:
            {
                var end = h.ElapsedSeconds + l.Seconds - 1e-6;
                while (h.ElapsedSeconds < end) yield return null;
                break;
            }
            case UiCommand.WaitScene:
            {
                var end = h.ElapsedSeconds + l.Seconds - 1e-6;
                while (h.ActiveSceneName != l.Path)
                {
                    if (h.ElapsedSeconds >= end)
                        throw new ScriptFailure($"scene '{l.Path}' not reached within {l.Seconds:0.##} s (active scene: '{h.ActiveSceneName}')");
                    yield return null;
                }
                break;
            }
            case UiCommand.ExpectScene:
                if (h.ActiveSceneName != l.Path)
                    throw new ScriptFailure($"expected scene '{l.Path}', the active scene is '{h.ActiveSceneName}'");
                break;
            case UiCommand.ExpectText:
            {
                var go = ScriptActions.Require(h, l.Path);
                var have = h.ReadText(go) ?? throw new ScriptFailure($"'{l.Path}' shows no text");
                if (!SameText(have, l.Text))
                    throw new ScriptFailure($"expected text \"{l.Text}\" at '{l.Path}', found \"{have}\"");
                break;
            }
            case UiCommand.Click:
                yield return ScriptActions.Click(h, l.Path);
                break;
            case UiCommand.Press:
                yield return ScriptActions.Press(h, l.Path);
                break;
            case UiCommand.Release:
                yield return ScriptActions.Release(h, l.Path);
                break;
            case UiCommand.Type:
                yield return ScriptActions.Type(h, l.Path, l.Text);
                break;
            case UiCommand.Key:
                yield return ScriptActions.Key(h, l.Key);
                break;
            case UiCommand.Screenshot:
                h.Screenshot(l.Path);
                break;
            case UiCommand.Log:
                h.Log(l.Text);
                break;
        }
    }

    // What the player reads counts: rich-text tags and surrounding blanks do not.
    private static bool SameText(string have, string want)
    {
        if (have == want) return true;
        var h = have.Trim();
        var w = want.Trim();
        return h == w || HostQueries.StripTags(h).Trim() == HostQueries.StripTags(w).Trim();
    }
}
