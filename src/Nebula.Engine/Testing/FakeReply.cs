namespace Nebula.Engine.Testing;

/// <summary>A reply from the fake: a status and text, or no reply at all (transport failure).</summary>
public readonly record struct FakeReply(int Status, string Text, bool NoReply = false, int DelayFrames = 0)
{
    public static FakeReply Ok(string text, int delayFrames = 0) => new(200, text, false, delayFrames);
    public static FakeReply Status_(int status, string text = "") => new(status, text);
    public static FakeReply Fail(int delayFrames = 0) => new(0, "", true, delayFrames);
}
