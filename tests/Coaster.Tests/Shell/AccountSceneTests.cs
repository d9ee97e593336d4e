/*
 * Drives the account scene through clicks, keys and typed fields, and checks what it shows, says
 * and sends. A test gets its world, scene manager and input from AtAccount, fills the manager's
 * fields, clicks, and waits with Settle for the answer. It then reads the visible section from
 * Shown, the messages from Toasts and the operations from the transport's recorded calls. Failures
 * are either forced by operation name through the transport's Refused table or come from the
 * embedded backend itself, after SecuredElsewhere has given the address to another device's
 * account.
 */
using Coaster.Backend;
using Coaster.Backend.Transport;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game;
using Coaster.Game.Composition;
using Coaster.Game.Framework;
using Coaster.Game.Online;
using Coaster.Game.Platform;
using Coaster.Game.Shell;
using Coaster.Tests.Backend;
using Coaster.Tests.Online;
using Coaster.Tests.Online.RideService;
using Microsoft.Data.Sqlite;
using M = Coaster.Game.Shell.UserAccountSceneManager;

namespace Coaster.Tests.Shell;

public class AccountSceneTests
{
    private const string Email = "ada@example.com";
    private const string Password = "loop-the-loop";

    /// <summary>A device at "account", on an embedded backend that answers on the next frame.</summary>
    private static async Task<(CloudWorld w, M m, InputDriver input)> AtAccount(Action<CloudWorld>? before = null)
    {
        var w = await CloudWorld.Start(TransportKind.InProcess, synchronous: true);
        CoasterGame.RegisterScenes();
        // The preparation runs after the backend is up but before the scene loads, because the
        // scene decides at its start which panel to show.
        before?.Invoke(w);
        SceneManager.LoadScene(SceneNames.Account);
        // The framework's input module takes clicks once the framework has started.
        Assert.True(w.Host.RunUntil(QvApi.IsInitDone, 600), "the framework did not start");
        w.Host.Step(2);
        return (w, EngineObject.FindObjectOfType<M>()!, new InputDriver(w.Host));
    }

    /// <summary>
    /// Loading the scene creates a new manager, so the caller's variable is replaced by reference;
    /// the old one belongs to the scene that was left.
    /// </summary>
    private static void Reopen(CloudWorld w, ref M m)
    {
        SceneManager.LoadScene(SceneNames.Account);
        w.Host.Step(2);
        m = EngineObject.FindObjectOfType<M>()!;
    }

    /// <summary>
    /// Gives the toasts as plain tuples. Comparing the whole list also proves that no other toast
    /// is up.
    /// </summary>
    private static List<(string message, int type, float seconds)> Toasts() =>
        EngineObject.FindObjectsOfType<UIToast>().Select(t => (t.message, t.type, t.seconds)).ToList();

    /// <summary>
    /// Accepts other toasts beside the expected one, for tests in which an earlier message may
    /// still be showing.
    /// </summary>
    private static void AssertToast(string message, int type, float seconds) =>
        Assert.Contains((message, type, seconds), Toasts());

    /// <summary>What shows: "secured", or the unsecured panel's one section.</summary>
    private static string Shown(M m) =>
        m.rootSecured!.activeInHierarchy ? "secured"
        : new[] { (m.sectionNew!, "register"), (m.sectionExisting!, "sign in"), (m.sectionForgot!, "reset") }
            .Where(s => s.Item1.activeInHierarchy).Select(s => s.Item2).Single();

    /// <summary>Runs frames until the operation answered (the cover is down again) or the scene left.</summary>
    private static void Settle(CloudWorld w, M m)
    {
        // A manager that is gone is tested for first, so that IsLoading is not asked of it.
        // Reaching the menu ends the wait too, since a success leaves the scene without returning
        // to a section.
        Assert.True(w.Host.RunUntilReal(() => m == null || !m.IsLoading() || SceneManager.GetActiveScene().name == SceneNames.Menu, 20), "no answer");
        w.Host.Step(2);
    }

    /// <summary>
    /// Links the address through WUXO directly, without the scene, to set up an account that is
    /// already secured.
    /// </summary>
    private static void Register(CloudWorld w, string email = Email, string password = Password) =>
        w.Ok((ok, fail) => WUXO.LinkEmailAccount(email, password, ok, fail));

    /// <summary>The address is secured on a first device; the scene opens on a second one. Returns the profile.</summary>
    private static string SecuredElsewhere(CloudWorld w, string email = Email, string password = Password)
    {
        w.WuxoSignIn();
        // The profile is read before the device is replaced, while its owner is still the one
        // signed in.
        string profile = qvCloud.CloudUserId();
        Register(w, email, password);
        w.NewDevice();
        // AtAccount registered the scenes before the preparation ran, on the earlier device, so
        // the new one needs them again.
        CoasterGame.RegisterScenes();
        return profile;
    }

    /// <summary>
    /// Rows break several rules at once to fix the order: the first has a short password and no
    /// address, yet only the password is reported. Three characters are too short, four are enough.
    /// </summary>
    public static IEnumerable<object[]> RegisterChecks =>
    [
        // password, repetition, e-mail: the first check that fails, in order; none sends anything
        ["abc", "abc", "", M.ErrShortPassword],
        ["abc", "xyz", Email, M.ErrShortPassword],
        ["abcd", "abce", "", M.ErrPasswordsDiffer],
        ["abcd", "abcd", "", M.ErrNoEmail],
    ];

    [Theory, MemberData(nameof(RegisterChecks))]
    public async Task RegisterChecksThePasswordThenItsRepetitionThenTheAddress(string password, string repeat, string email, string toast)
    {
        var (w, m, input) = await AtAccount();
        // Hands the world from the tuple to a variable that disposes it when the test ends, also
        // after a failed assertion.
        await using var _ = w;
        // Starting the scene already made calls, so only those after this count are examined.
        int before = w.Transport!.Calls.Count;
        (m.inPassword1!.text, m.inPassword2!.text, m.inEmailNew!.text) = (password, repeat, email);
        input.Click(AccountScene.RegisterButton);
        w.Host.Step(2);
        Assert.Equal([(toast, UIToast.TYPE_WARNING, 3f)], Toasts());
        Assert.Empty(w.Operations(before));
        Assert.Equal(("register", false), (Shown(m), m.IsLoading()));
    }

    [Fact]
    public async Task RegisteringANewUserLinksTheAddressAndGoesToTheMenuAndTheSceneThenShowsIt()
    {
        var (w, m, input) = await AtAccount();
        await using var _ = w;
        Assert.Equal("register", Shown(m));
        (m.inEmailNew!.text, m.inPassword1!.text, m.inPassword2!.text) = (Email, "abcd", "abcd");
        input.Click(AccountScene.RegisterButton);
        // The cover must be up straight after the click, before the answer has arrived.
        Assert.True(m.IsLoading());
        Assert.True(w.Host.RunUntilReal(() => SceneManager.GetActiveScene().name == SceneNames.Menu, 20), "the menu did not load");
        // The toast is looked for with the menu already active, so it has to outlast the account
        // scene.
        AssertToast(M.MsgRegistered, UIToast.TYPE_OK, 5f);
        Assert.Contains("attachEmailIdentity", w.Operations());

        Reopen(w, ref m);
        Assert.Equal(("secured", Email), (Shown(m), m.txtEmailSecured!.text));
    }

    /// <summary>
    /// Two codes mean that the address already has an account, which leads to the sign-in section.
    /// The other two leave the player in the register section with a general failure.
    /// </summary>
    public static IEnumerable<object[]> LinkRefusals =>
    [
        // the backend's code, the toast, and where the scene goes
        [ReasonCodes.TokenDoesNotMatchUser, M.ErrAccountExists, "sign in"],
        [ReasonCodes.MergeProfiles, M.ErrAccountExists, "sign in"],
        [ReasonCodes.IdentityAlreadyAttached, M.ErrRegisterFailed, "register"],
        [ReasonCodes.Unreachable, M.ErrRegisterFailed, "register"],
    ];

    [Theory, MemberData(nameof(LinkRefusals))]
    public async Task ARefusedLinkSaysWhyAndKeepsWhatWasTyped(int code, string toast, string next)
    {
        var (w, m, input) = await AtAccount();
        await using var _ = w;
        // Set before the click, so that the link operation is answered with this code.
        w.Transport!.Refused["attachEmailIdentity"] = code;
        (m.inEmailNew!.text, m.inPassword1!.text, m.inPassword2!.text) = (Email, Password, Password);
        input.Click(AccountScene.RegisterButton);
        Settle(w, m);
        AssertToast(toast, UIToast.TYPE_WARNING, 5f);
        Assert.Equal((next, false, SceneNames.Account), (Shown(m), m.IsLoading(), SceneManager.GetActiveScene().name));
        // The typed values stay in the register fields even when the scene has moved on to sign
        // in.
        Assert.Equal((Email, Password, Password), (m.inEmailNew.text, m.inPassword1.text, m.inPassword2.text));
    }

    [Fact]
    public async Task AnAddressTakenByAnotherDevicesAccountLeadsToSignIn()
    {
        // No code is forced here: the embedded backend refuses the address because the first
        // device's account holds it.
        var (w, m, input) = await AtAccount(w => SecuredElsewhere(w));
        await using var _ = w;
        (m.inEmailNew!.text, m.inPassword1!.text, m.inPassword2!.text) = (Email, "other", "other");
        input.Click(AccountScene.RegisterButton);
        Settle(w, m);
        AssertToast(M.ErrAccountExists, UIToast.TYPE_WARNING, 5f);
        Assert.Equal("sign in", Shown(m));
    }

    /// <summary>
    /// A null in the third column leaves the answer to the embedded backend, which knows the
    /// address with the right password from the first device.
    /// </summary>
    public static IEnumerable<object[]> SignIns =>
    [
        // e-mail, password, what the backend does; the toast, its seconds and its type
        ["", Password, null!, M.ErrNoEmail, 3f, UIToast.TYPE_WARNING],
        [Email, "wrong", null!, M.ErrWrongPassword, 4f, UIToast.TYPE_WARNING],
        // an empty password is sent as it is; the backend refuses it as a bad parameter
        [Email, "", null!, M.ErrRestoreFailed, 3f, UIToast.TYPE_WARNING],
        [Email, Password, "unreachable", M.ErrRestoreFailed, 3f, UIToast.TYPE_WARNING],
        [Email, Password, null!, M.MsgSignedIn, 5f, UIToast.TYPE_OK],
    ];

    [Theory, MemberData(nameof(SignIns))]
    public async Task SignInRestoresTheAccountOrSaysWhyNot(string email, string password, string? backend, string toast, float seconds, int type)
    {
        string owner = "";
        // The preparation assigns owner through the closure, and it has run by the time the await
        // returns.
        var (w, m, input) = await AtAccount(w => owner = SecuredElsewhere(w));
        await using var _ = w;
        if (backend == "unreachable") w.Transport!.Refused["authenticateEmail"] = ReasonCodes.Unreachable;
        input.Click(AccountScene.ToExistingButton);
        // The sign-in section needs a frame to open before its fields are filled.
        w.Host.Step();
        (m.inEmailSignIn!.text, m.inPasswordSignIn!.text) = (email, password);
        int before = w.Transport!.Calls.Count;
        input.Click(AccountScene.SignInButton);
        Settle(w, m);
        AssertToast(toast, type, seconds);
        // Only a missing address is caught on the device. An empty or wrong password still has to
        // reach the backend.
        if (email.Length == 0) Assert.Empty(w.Operations(before));
        else Assert.Contains("authenticateEmail", w.Operations(before));
        if (type == UIToast.TYPE_OK)
        {
            // The profile is now the first device's, so signing in has taken over the existing
            // account and cached its address.
            Assert.Equal((SceneNames.Menu, owner, Email), (SceneManager.GetActiveScene().name, qvCloud.CloudUserId(), WUXO.GetCachedLinkedEmailAccount()));
            return;
        }
        // After a failure the section and both typed values stay, ready for another try.
        Assert.Equal(("sign in", false, email, password), (Shown(m), m.IsLoading(), m.inEmailSignIn.text, m.inPasswordSignIn.text));
    }

    /// <summary>
    /// Escape goes back one section from the reset, but leaves for the menu from the register and
    /// sign-in sections.
    /// </summary>
    public static IEnumerable<object[]> Sections =>
    [
        // buttons pressed ("Escape" is the key) and where the scene ends up
        [new string[0], "register"],
        [new[] { AccountScene.ToExistingButton }, "sign in"],
        [new[] { AccountScene.ToExistingButton, AccountScene.ToRegisterButton }, "register"],
        [new[] { AccountScene.ToExistingButton, AccountScene.ForgotButton }, "reset"],
        [new[] { AccountScene.ToExistingButton, AccountScene.ForgotButton, AccountScene.CancelResetButton }, "sign in"],
        [new[] { AccountScene.ToExistingButton, AccountScene.ForgotButton, "Escape" }, "sign in"],
        [new[] { "Escape" }, SceneNames.Menu],
        [new[] { AccountScene.ToExistingButton, "Escape" }, SceneNames.Menu],
        [new[] { AccountScene.BackButton }, SceneNames.Menu],
    ];

    [Theory, MemberData(nameof(Sections))]
    public async Task TheSectionsMoveAsThePlayerAsks(string[] presses, string end)
    {
        var (w, m, input) = await AtAccount();
        await using var _ = w;
        foreach (var press in presses)
        {
            if (press == "Escape") input.PressKey(KeyCode.Escape);
            else input.Click(press);
            // One frame after each press lets the section change before the next button is
            // clicked.
            w.Host.Step();
        }
        if (end == SceneNames.Menu)
        {
            Assert.True(w.Host.RunUntilReal(() => SceneManager.GetActiveScene().name == SceneNames.Menu, 10), "the menu did not load");
            return;
        }
        Assert.Equal((end, SceneNames.Account), (Shown(m), SceneManager.GetActiveScene().name));
    }

    [Fact]
    public async Task StartingClearsTheMenusCachesAndASecuredDeviceShowsItsAddress()
    {
        // Links the address and fills both caches before the scene loads. The lists are set to
        // empty but not null, so finding null afterwards proves that starting the scene cleared
        // them.
        var (w, m, _) = await AtAccount(w =>
        {
            w.WuxoSignIn();
            Register(w);
            RideService.Current.userLikes = new WUXO_RIDE_LIST();
            RideService.Current.userRides = new WUXO_RIDE_LIST();
        });
        await using var _w = w;
        Assert.Equal(("secured", Email), (Shown(m), m.txtEmailSecured!.text));
        Assert.Null(RideService.Current.userLikes);
        Assert.Null(RideService.Current.userRides);
    }

    /// <summary>
    /// A filled sign-in address replaces what the reset field held, as in the third row; an empty
    /// one leaves that field alone, as in the second.
    /// </summary>
    public static IEnumerable<object[]> Resets =>
    [
        // the sign-in field's address, what the reset field held before, the address sent
        [Email, "", Email],
        ["", Email, Email],
        [Email, "someone@example.com", Email],
    ];

    [Theory, MemberData(nameof(Resets))]
    public async Task AResetMailGoesToTheOutboxAndClearsTheSignInPassword(string signInEmail, string typedBefore, string sent)
    {
        var (w, m, input) = await AtAccount(w => SecuredElsewhere(w));
        await using var _ = w;
        input.Click(AccountScene.ToExistingButton);
        w.Host.Step();
        (m.inEmailSignIn!.text, m.inPasswordSignIn!.text, m.inEmailForgot!.text) = (signInEmail, "half-remembered", typedBefore);
        input.Click(AccountScene.ForgotButton);
        w.Host.Step();
        // The address is carried over when the section opens, so it is checked here before
        // anything is sent.
        Assert.Equal(("reset", sent), (Shown(m), m.inEmailForgot.text));

        input.Click(AccountScene.ResetButton);
        Settle(w, m);
        AssertToast(M.MsgResetSent, UIToast.TYPE_OK, 5f);
        // The scene returns to sign in with the password cleared but the address field as it was,
        // even when that was empty.
        Assert.Equal(("sign in", "", signInEmail), (Shown(m), m.inPasswordSignIn.text, m.inEmailSignIn.text));
        // Compares the whole outbox: exactly one mail, to the expected address.
        Assert.Equal([sent], OutboxRecipients(w));
    }

    [Fact]
    public async Task AFailedOrEmptyResetSaysSoAndStaysInTheResetSection()
    {
        var (w, m, input) = await AtAccount();
        await using var _ = w;
        // Opens the reset section through the manager's own handlers. Nothing has been typed, so
        // the reset field is still empty when its button is clicked.
        m.ClickSwitchToExisting();
        m.ClickForgotPassword();
        int before = w.Transport!.Calls.Count;
        input.Click(AccountScene.ResetButton);
        w.Host.Step();
        Assert.Equal([(M.ErrNoEmail, UIToast.TYPE_WARNING, 3f)], Toasts());
        Assert.Empty(w.Operations(before));

        // With an address typed, the request now passes the local check and fails at the transport
        // instead.
        w.Transport.Refused["requestPasswordReset"] = ReasonCodes.Unreachable;
        m.inEmailForgot!.text = Email;
        input.Click(AccountScene.ResetButton);
        Settle(w, m);
        AssertToast(M.ErrResetFailed, UIToast.TYPE_WARNING, 3f);
        Assert.Equal(("reset", false), (Shown(m), m.IsLoading()));
    }

    // Addresses and passwords are the player's secrets: they reach the backend and nothing else.
    [Fact]
    public async Task NothingTypedReachesTheLogOrAnalytics()
    {
        const string secretMail = "hidden.rider@example.com";
        const string secretPassword = "Zq9-never-shown";
        // The address belongs to another device's account, so the walk below passes through a
        // refused registration, a wrong password, a reset and finally a successful sign-in.
        var (w, m, input) = await AtAccount(w => SecuredElsewhere(w, secretMail, secretPassword));
        await using var _ = w;
        (m.inEmailNew!.text, m.inPassword1!.text, m.inPassword2!.text) = (secretMail, secretPassword, secretPassword);
        input.Click(AccountScene.RegisterButton);
        Settle(w, m);
        (m.inEmailSignIn!.text, m.inPasswordSignIn!.text) = (secretMail, secretPassword + "x");
        input.Click(AccountScene.SignInButton);
        Settle(w, m);
        input.Click(AccountScene.ForgotButton);
        w.Host.Step();
        input.Click(AccountScene.ResetButton);
        Settle(w, m);
        // The reset cleared the password field, so the right password is typed again for the last
        // attempt.
        m.inPasswordSignIn.text = secretPassword;
        input.Click(AccountScene.SignInButton);
        Assert.True(w.Host.RunUntilReal(() => SceneManager.GetActiveScene().name == SceneNames.Menu, 20));

        var sent = w.Transport!.Calls.Select(c => c.Json).ToList();
        // Proves that both secrets really were sent; without this, finding them nowhere else would
        // say nothing.
        Assert.Contains(sent, j => j.Contains(secretMail));
        Assert.Contains(sent, j => j.Contains(secretPassword));
        var analytics = w.Host.Engine.Services.Get<AnalyticsRecorder>().Events
            .Select(e => e.Name + " " + string.Join(",", e.Data.Select(d => d.Key + "=" + d.Value)));
        // Files are searched at any depth of the data folder, but only those ending in .log or
        // .jsonl.
        var written = Directory.EnumerateFiles(w.Host.Engine.Platform.DataDir, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".log", StringComparison.Ordinal) || f.EndsWith(".jsonl", StringComparison.Ordinal))
            .Select(File.ReadAllText);
        // Searches the host's log, the analytics names and values, and the written files for each
        // secret. The wrong password contains the right one, so a leak of either is found.
        foreach (var text in w.Host.Log.Select(l => l.Message).Concat(analytics).Concat(written))
            foreach (var secret in new[] { secretMail, secretPassword })
                Assert.DoesNotContain(secret, text);
    }

    private static List<string> OutboxRecipients(CloudWorld w)
    {
        // Reads the backend's database file directly and read-only. Pooling is off so that
        // disposing the connection releases the file instead of keeping it open in the pool.
        using var db = new SqliteConnection($"Data Source={Path.Combine(w.BackendFolder, InProcessTransport.DatabaseFileName)};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT recipient FROM outbox ORDER BY id";
        using var r = cmd.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    }
}
