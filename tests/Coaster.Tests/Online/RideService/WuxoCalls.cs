using Coaster.Game.Online;

namespace Coaster.Tests.Online.RideService;

/// <summary>Runs ride-service calls on a <see cref="CloudWorld"/> device: frames step until one callback answers.</summary>
internal static class WuxoCalls
{
    /// <summary>Stands for the answer of a success callback that carries no value.</summary>
    public sealed class Done;

    public static (T? ok, WUXO_ERROR? fail) Run<T>(this CloudWorld w, Action<Action<T>, Action<WUXO_ERROR>> call) where T : class
    {
        T? ok = null;
        WUXO_ERROR? fail = null;
        int answers = 0;
        call(r => { ok = r; answers++; }, f => { fail = f; answers++; });
        Assert.True(w.Host.RunUntilReal(() => answers > 0, 20), "no callback arrived");
        w.Host.Step();
        Assert.Equal(1, answers);
        return (ok, fail);
    }

    public static T Ok<T>(this CloudWorld w, Action<Action<T>, Action<WUXO_ERROR>> call) where T : class
    {
        var (ok, fail) = w.Run(call);
        Assert.True(fail is null, "expected success, got " + fail);
        return ok!;
    }

    public static WUXO_ERROR Fails<T>(this CloudWorld w, Action<Action<T>, Action<WUXO_ERROR>> call) where T : class
    {
        var (ok, fail) = w.Run(call);
        Assert.True(ok is null, "expected a failure");
        return fail!;
    }

    /// <summary>A call whose success carries nothing.</summary>
    public static void Ok(this CloudWorld w, Action<Action, Action<WUXO_ERROR>> call) => w.Ok<Done>((ok, fail) => call(() => ok(new Done()), fail));

    public static WUXO_ERROR Fails(this CloudWorld w, Action<Action, Action<WUXO_ERROR>> call) => w.Fails<Done>((ok, fail) => call(() => ok(new Done()), fail));

    public static void WuxoSignIn(this CloudWorld w) => w.Ok((ok, fail) => WUXO.SignIn(ok, fail));

    /// <summary>Operations the device sent, in order, from the <paramref name="from"/>th call on.</summary>
    public static List<string> Operations(this CloudWorld w, int from = 0) => w.Transport!.Calls.Skip(from).Select(c => c.Operation).ToList();

    /// <summary>Steps frames until the device has sent <paramref name="count"/> calls in all (fire-and-forget posts).</summary>
    public static void AwaitCalls(this CloudWorld w, int count)
    {
        Assert.True(w.Host.RunUntilReal(() => w.Transport!.Calls.Count >= count, 20), "expected " + count + " calls, saw " + string.Join(", ", w.Operations()));
        w.Host.StepSeconds(0.2);
    }
}
