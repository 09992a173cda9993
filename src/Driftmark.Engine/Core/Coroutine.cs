using System.Collections;

namespace Driftmark.Engine;

/// <summary>Something a staged task can wait on; it resumes once KeepWaiting turns false.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called once when the task starts waiting on it.</summary>
    internal virtual void Begin() { }
    public abstract bool KeepWaiting { get; }
}

/// <summary>Waits a number of seconds of game (scaled) time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private float _until;
    internal override void Begin() => _until = Time.FrameTime + seconds;
    public override bool KeepWaiting => Time.FrameTime < _until;
}

/// <summary>Waits a number of seconds of unscaled time, so it runs while the game stands still.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    private float _until;
    internal override void Begin() => _until = Time.UnscaledTime + seconds;
    public override bool KeepWaiting => Time.UnscaledTime < _until;
}

public sealed class WaitUntil(Func<bool> predicate) : YieldInstruction
{
    public override bool KeepWaiting => !predicate();
}

public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction
{
    public override bool KeepWaiting => predicate();
}

/// <summary>A running staged task; yield it from another task to wait for it to end.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal long StartFrame;

    internal Coroutine(Component? owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Component? Owner { get; }
    public bool IsFinished { get; private set; }

    public void Stop() => IsFinished = true;

    internal bool IsWaiting()
    {
        switch (Waiting)
        {
            case null: return false;
            case YieldInstruction y: return y.KeepWaiting;
            case Coroutine c: return !c.IsFinished;
            case SceneLoadOperation op: return !op.IsDone;
            default: return false;
        }
    }

    /// <summary>Advances until the task waits on something or ends.</summary>
    internal void Step()
    {
        while (!IsFinished)
        {
            if (Stack.Count == 0)
            {
                IsFinished = true;
                return;
            }
            IEnumerator top = Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Staged task of '{Owner?.Name ?? "engine"}' failed");
                IsFinished = true;
                return;
            }
            if (!moved)
            {
                Stack.Pop();
                continue; // resume the caller in the same frame
            }
            object? current = top.Current;
            if (current is IEnumerator nested)
            {
                Stack.Push(nested);
                continue;
            }
            if (current is YieldInstruction y) y.Begin();
            Waiting = current;
            return;
        }
    }
}
