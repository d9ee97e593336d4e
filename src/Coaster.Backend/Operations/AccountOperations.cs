using Coaster.Backend.Storage;
using Newtonsoft.Json.Linq;

namespace Coaster.Backend.Operations;

/// <summary>Sign-in and identities: the anonymous device identity, e-mail identities and password resets.</summary>
internal static class AccountOperations
{
    public static IEnumerable<Operation> All =>
    [
        new("authenticateAnonymous", false, AuthenticateAnonymous),
        new("authenticateEmail", false, AuthenticateEmail),
        new("attachEmailIdentity", true, AttachEmail),
        new("detachEmailIdentity", true, DetachEmail),
        new("getIdentities", true, GetIdentities),
        new("requestPasswordReset", true, RequestPasswordReset),
        new("completePasswordReset", false, CompletePasswordReset),
    ];

    private const int MinAnonymousIdLength = 16;

    internal static BackendFailure TooMany(string message, long waitMs) =>
        new(429, ReasonCodes.TooManyRequests, message) { RetryAfterSeconds = Math.Max(1, (waitMs + 999) / 1000) };

    private static string AnonymousId(Params p, bool required)
    {
        var id = required ? p.Str("anonymousId", 128) : p.OptStr("anonymousId", 128) ?? "";
        if (id.Length > 0 && id.Length < MinAnonymousIdLength)
            throw BackendFailure.BadParameter($"\"anonymousId\" must hold at least {MinAnonymousIdLength} characters.");
        return id;
    }

    private static string Email(Params p)
    {
        var email = p.Str("email", 254).Trim().ToLowerInvariant();
        var at = email.IndexOf('@');
        if (at <= 0 || at == email.Length - 1 || email.Any(char.IsControl) || email.Contains(' '))
            throw BackendFailure.BadParameter("\"email\" is not an e-mail address.");
        return email;
    }

    private static string Password(Params p)
    {
        var password = p.Str("password", 256);
        if (password.Length < 4) throw BackendFailure.BadParameter("The password must hold at least 4 characters.");
        return password;
    }

    /// <summary>Starts a session for the profile inside the caller's write and answers with the player's state.</summary>
    /// <remarks>The device keeps its newest few sessions; the hashes of those dropped go to <paramref name="dropped"/>, for the
    /// caller to clear from the session cache once the write has committed.</remarks>
    private static BackendReply SignedIn(IStoreWriter w, CallContext ctx, ProfileRow profile, bool newUser, string device, List<string> dropped)
    {
        var token = Secrets.NewToken();
        w.InsertSession(new SessionRow(Secrets.Sha256(token), profile.Id, ctx.Now + ctx.Options.SessionIdleSeconds * 1000L, device));
        dropped.AddRange(w.TrimDeviceSessions(profile.Id, device, Math.Max(1, ctx.Options.MaxSessionsPerDevice)));
        // Invented device ids would otherwise each keep their own few: the profile as a whole keeps a bounded number.
        dropped.AddRange(w.TrimProfileSessions(profile.Id, Math.Max(1, ctx.Options.MaxSessionsPerProfile)));
        ctx.LoggedProfileId = profile.Id;
        var data = Wallet.PlayerState(profile, ctx.Now);
        data["newUser"] = newUser;
        return BackendReply.Ok(data, token);
    }

    /// <summary>Clears revoked sessions from the cache after their write committed: a read racing the commit cannot cache them again.</summary>
    private static void Forget(CallContext ctx, IEnumerable<string> tokenHashes)
    {
        foreach (var hash in tokenHashes) ctx.Guards.Sessions.Remove(hash);
    }

    // The anonymous id is the device's secret; the profile id is public and only has to agree with it.
    private static async Task<BackendReply> AuthenticateAnonymous(CallContext ctx, Params p)
    {
        var anonymousId = AnonymousId(p, required: true);
        var claimedProfile = p.OptStr("profileId", 64) ?? "";
        var hash = Secrets.Sha256(anonymousId);
        var dropped = new List<string>();
        var reply = await ctx.Store.Write(w =>
        {
            if (w.GetProfileIdByAnonymousId(hash) is { } profileId)
            {
                if (claimedProfile.Length > 0 && claimedProfile != profileId)
                    throw BackendFailure.Forbidden(ReasonCodes.TokenDoesNotMatchUser, "The anonymous id belongs to another profile.");
                var profile = w.GetProfile(profileId) ?? throw BackendFailure.NotFound(ReasonCodes.ProfileNotFound, "The profile no longer exists.");
                w.DeleteExpiredSessions(ctx.Now);
                return SignedIn(w, ctx, profile, newUser: false, hash, dropped);
            }
            if (claimedProfile.Length > 0)
                throw BackendFailure.Forbidden(ReasonCodes.TokenDoesNotMatchUser, "A profile id alone does not sign in.");
            // Each new profile comes with starting cash, so one address makes only a few a minute.
            if (ctx.ClientAddress != null
                && ctx.Guards.NewProfiles.TryTake(ctx.ClientAddress, ctx.Now, ctx.Options.NewProfilesPerAddressPerMinute, 60_000) is > 0 and var wait)
                throw TooMany("Too many new profiles from this address.", wait);
            var created = new ProfileRow(Guid.NewGuid().ToString(), "", 0, 1, ctx.Options.StartingCash, ctx.Options.StartingDiamonds, ctx.Now);
            w.InsertProfile(created);
            w.BindAnonymousId(hash, created.Id);
            return SignedIn(w, ctx, created, newUser: true, hash, dropped);
        }).ConfigureAwait(false);
        Forget(ctx, dropped);
        return reply;
    }

    private static BackendFailure NoMatch(long waitMs = 0) =>
        new(403, ReasonCodes.TokenDoesNotMatchUser, "E-mail address and password do not match.")
        {
            RetryAfterSeconds = waitMs > 0 ? Math.Max(1, (waitMs + 999) / 1000) : null,
        };

    /// <summary>The wait before the account and the caller's address may try a credential again (0: now). No hash runs before this says 0.</summary>
    private static long SignInWait(CallContext ctx, string accountKey)
    {
        var o = ctx.Options;
        var lockMs = o.SignInLockSeconds * 1000L;
        var wait = ctx.Guards.SignInsByAccount.RetryAfter(accountKey, ctx.Now, o.SignInFreeFailures, lockMs);
        if (ctx.ClientAddress != null)
            wait = Math.Max(wait, ctx.Guards.SignInsByAddress.RetryAfter(ctx.ClientAddress, ctx.Now, o.SignInAddressFailuresBeforeLock / 2, lockMs));
        return wait;
    }

    private static void SignInFailed(CallContext ctx, string accountKey)
    {
        var o = ctx.Options;
        var lockMs = o.SignInLockSeconds * 1000L;
        ctx.Guards.SignInsByAccount.Fail(accountKey, ctx.Now, o.SignInFailuresBeforeLock, lockMs);
        if (ctx.ClientAddress != null) ctx.Guards.SignInsByAddress.Fail(ctx.ClientAddress, ctx.Now, o.SignInAddressFailuresBeforeLock, lockMs);
    }

    // Stretching the password takes a while, so it happens outside the write; the write checks the identity is unchanged.
    // Failures count per account and per address, known or not, so the answers never tell which addresses have accounts.
    private static async Task<BackendReply> AuthenticateEmail(CallContext ctx, Params p)
    {
        var email = Email(p);
        var password = p.Str("password", 256);
        var anonymousId = AnonymousId(p, required: false);
        if (SignInWait(ctx, email) is > 0 and var wait) throw NoMatch(wait);
        var identity = await ctx.Store.Read(r => r.GetEmailIdentity(email)).ConfigureAwait(false);
        var matches = await ctx.Guards.Hashes.Run(() => identity != null
            ? Secrets.VerifyPassword(password, identity.Hash, identity.Salt, identity.Iterations)
            : DummyVerify(password, ctx.Options.PasswordIterations)).ConfigureAwait(false);
        // One answer for an unknown address and a wrong password, so the reply does not tell which addresses exist.
        if (!matches || identity == null)
        {
            SignInFailed(ctx, email);
            throw NoMatch();
        }
        ctx.Guards.SignInsByAccount.Succeed(email);
        ctx.LoggedProfileId = identity.ProfileId;
        var device = anonymousId.Length > 0 ? Secrets.Sha256(anonymousId) : "email";
        var dropped = new List<string>();
        var reply = await ctx.Store.Write(w =>
        {
            var current = w.GetEmailIdentity(email);
            if (current == null || current.ProfileId != identity.ProfileId || !current.Hash.AsSpan().SequenceEqual(identity.Hash))
                throw NoMatch();
            var profile = w.GetProfile(current.ProfileId) ?? throw BackendFailure.NotFound(ReasonCodes.ProfileNotFound, "The profile no longer exists.");
            // The device's anonymous id now signs in to the restored profile.
            if (anonymousId.Length > 0) w.BindAnonymousId(Secrets.Sha256(anonymousId), profile.Id);
            return SignedIn(w, ctx, profile, newUser: false, device, dropped);
        }).ConfigureAwait(false);
        Forget(ctx, dropped);
        return reply;
    }

    private static bool DummyVerify(string password, int iterations)
    {
        Secrets.VerifyPassword(password, new byte[32], new byte[16], iterations);
        return false;
    }

    /// <summary>Attaching stretches the password, so it is counted per profile and per address like a failed sign-in
    /// (a success does not clear the count: attaching and detaching in a loop would hash without end).</summary>
    private static async Task<BackendReply> AttachEmail(CallContext ctx, Params p)
    {
        var email = Email(p);
        var password = Password(p);
        var profileKey = "attach:" + ctx.ProfileId;
        var addressKey = ctx.ClientAddress == null ? null : "attach:" + ctx.ClientAddress;
        var o = ctx.Options;
        var lockMs = o.SignInLockSeconds * 1000L;
        // The checks that cost nothing come before the hash.
        await ctx.Store.Read(r =>
        {
            RefuseAttach(r, ctx, email);
            return 0;
        }).ConfigureAwait(false);
        var wait = ctx.Guards.SignInsByAccount.RetryAfter(profileKey, ctx.Now, o.SignInFreeFailures, lockMs);
        if (addressKey != null) wait = Math.Max(wait, ctx.Guards.SignInsByAddress.RetryAfter(addressKey, ctx.Now, o.SignInAddressFailuresBeforeLock / 2, lockMs));
        if (wait > 0) throw TooMany("Too many attempts to attach an e-mail address.", wait);
        ctx.Guards.SignInsByAccount.Fail(profileKey, ctx.Now, o.SignInFailuresBeforeLock, lockMs);
        if (addressKey != null) ctx.Guards.SignInsByAddress.Fail(addressKey, ctx.Now, o.SignInAddressFailuresBeforeLock, lockMs);
        var (hash, salt) = await ctx.Guards.Hashes.Run(() => Secrets.HashPassword(password, o.PasswordIterations)).ConfigureAwait(false);
        return await ctx.Store.Write(w =>
        {
            RefuseAttach(w, ctx, email);
            w.InsertEmailIdentity(new EmailIdentityRow(email, ctx.ProfileId, hash, salt, o.PasswordIterations));
            return BackendReply.Ok(Identities(w, ctx.ProfileId));
        }).ConfigureAwait(false);
    }

    private static void RefuseAttach(IStoreReader r, CallContext ctx, string email)
    {
        if (r.GetEmailIdentity(email) != null)
            throw BackendFailure.Forbidden(ReasonCodes.MergeProfiles, "This e-mail address already belongs to an account.");
        if (r.GetEmailIdentityOfProfile(ctx.ProfileId) != null)
            throw BackendFailure.Forbidden(ReasonCodes.IdentityAlreadyAttached, "This profile already has an e-mail address.");
    }

    // Whoever detaches the address may be the one who took the account over: every other session and code goes with it.
    private static async Task<BackendReply> DetachEmail(CallContext ctx, Params p)
    {
        var email = Email(p);
        var reply = await ctx.Store.Write(w =>
        {
            var identity = w.GetEmailIdentity(email);
            if (identity == null || identity.ProfileId != ctx.ProfileId)
                throw BackendFailure.NotFound(ReasonCodes.IdentityNotFound, "This profile has no such e-mail address.");
            w.DeleteEmailIdentity(email);
            w.DeleteResetCodes(email);
            w.DeleteSessionsOfProfile(ctx.ProfileId, ctx.SessionHash);
            return BackendReply.Ok(Identities(w, ctx.ProfileId));
        }).ConfigureAwait(false);
        ctx.Guards.Sessions.RemoveProfile(ctx.ProfileId);
        return reply;
    }

    private static JObject Identities(IStoreReader r, string profileId)
    {
        // The anonymous id is a secret: its kind is listed, never its value.
        var identities = new JObject { ["Anonymous"] = "" };
        if (r.GetEmailIdentityOfProfile(profileId) is { } email) identities["Email"] = email.Email;
        return new JObject { ["identities"] = identities };
    }

    private static Task<BackendReply> GetIdentities(CallContext ctx, Params p) =>
        ctx.Store.Read(r => BackendReply.Ok(Identities(r, ctx.ProfileId)));

    // The answer is the same whether or not the address has an account, and so is the work: a code is made and stored
    // either way (a commit that writes nothing would answer sooner); only a real account gets a mail in the outbox.
    private static Task<BackendReply> RequestPasswordReset(CallContext ctx, Params p)
    {
        var email = Email(p);
        var hour = 3600_000L;
        if (ctx.ClientAddress != null
            && ctx.Guards.ResetRequestsByAddress.TryTake(ctx.ClientAddress, ctx.Now, ctx.Options.ResetRequestsPerAddressPerHour, hour) is > 0 and var addressWait)
            throw TooMany("Too many reset requests from this address.", addressWait);
        if (ctx.Guards.ResetMailsByEmail.TryTake(email, ctx.Now, ctx.Options.ResetMailsPerEmailPerHour, hour) is > 0 and var wait)
            throw TooMany("Too many reset requests for this address.", wait);
        var code = Secrets.NewResetCode();
        var codeHash = Secrets.Sha256(code);
        var expires = ctx.Now + ctx.Options.ResetCodeLifetimeSeconds * 1000L;
        return ctx.Store.Write(w =>
        {
            w.DeleteExpiredResetCodes(ctx.Now);
            var known = w.GetEmailIdentity(email) != null;
            // Only the newest code works: a new request revokes the ones before it.
            w.DeleteResetCodes(email);
            w.InsertResetCode(email, codeHash, expires);
            if (known)
            {
                w.InsertOutbox(email, "Coaster password reset",
                    $"Someone asked to reset the password of your Coaster account.\nYour reset code: {code}\nIt works once, within one hour. If you did not ask for it, ignore this mail.",
                    ctx.Now);
            }
            return BackendReply.Ok(new JObject());
        });
    }

    // The code is checked (cheaply) before the new password is stretched; wrong codes count like wrong passwords.
    private static async Task<BackendReply> CompletePasswordReset(CallContext ctx, Params p)
    {
        var email = Email(p);
        var codeHash = Secrets.Sha256(p.Str("code", 64).Trim().ToUpperInvariant());
        var password = Password(p);
        var accountKey = "reset:" + email;
        if (SignInWait(ctx, accountKey) is > 0 and var wait)
            throw new BackendFailure(403, ReasonCodes.InvalidResetCode, "The reset code is wrong, used or expired.") { RetryAfterSeconds = Math.Max(1, (wait + 999) / 1000) };
        var live = await ctx.Store.Read(r => r.GetEmailIdentity(email) != null && r.IsResetCodeLive(email, codeHash, ctx.Now)).ConfigureAwait(false);
        if (!live)
        {
            SignInFailed(ctx, accountKey);
            throw BackendFailure.Forbidden(ReasonCodes.InvalidResetCode, "The reset code is wrong, used or expired.");
        }
        var (hash, salt) = await ctx.Guards.Hashes.Run(() => Secrets.HashPassword(password, ctx.Options.PasswordIterations)).ConfigureAwait(false);
        // A reset ends every session and code of the profile: whoever knew the old password is signed out.
        var profileId = await ctx.Store.Write(w =>
        {
            var identity = w.GetEmailIdentity(email);
            if (identity == null || !w.TakeResetCode(email, codeHash, ctx.Now))
                throw BackendFailure.Forbidden(ReasonCodes.InvalidResetCode, "The reset code is wrong, used or expired.");
            w.UpdatePassword(email, hash, salt, ctx.Options.PasswordIterations);
            w.DeleteResetCodes(email);
            w.DeleteSessionsOfProfile(identity.ProfileId, null);
            return identity.ProfileId;
        }).ConfigureAwait(false);
        ctx.LoggedProfileId = profileId;
        ctx.Guards.Sessions.RemoveProfile(profileId);
        ctx.Guards.SignInsByAccount.Succeed(accountKey);
        return BackendReply.Ok(new JObject());
    }
}
