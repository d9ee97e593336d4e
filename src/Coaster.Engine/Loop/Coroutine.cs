using System.Collections;

namespace Coaster.Engine;

/// <summary>A running routine of a behaviour. Yield it from another routine to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal static readonly Coroutine Finished = new(null, null!, null) { IsDone = true };

    internal readonly Behaviour? Owner;
    internal readonly IEnumerator Root;
    internal readonly string? MethodName;
    internal string? InvokeName;
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal object? Waiting;
    internal double WaitUntilTime;
    internal int ResumeAfterFrame;

    public bool IsDone { get; internal set; }

    internal Coroutine(Behaviour? owner, IEnumerator root, string? methodName)
    {
        Owner = owner;
        Root = root;
        MethodName = methodName;
        if (root is not null) Stack.Push(root);
    }
}
