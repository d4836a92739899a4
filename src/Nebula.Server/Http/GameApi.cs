/*
 * Serves an HTTP game back end: Map binds the routes, and Handle wraps every handler with the
 * checks and error replies they share. A request passes through PrepareAsync (size cap, token,
 * rate limit, form, identity) and reaches its handler as an ApiRequest, which reads or writes
 * through IGameStore and answers in plain text or JSON. Handlers signal refusals by throwing
 * ApiException, which Handle turns into a status and message. Requests share a short-lived account
 * cache, two rate limiters and one prebuilt user listing, so handlers may run concurrently over
 * that state. Session epochs tie tokens to accounts: logging out raises the epoch, and tokens
 * carrying an older one stop matching.
 */
using System.Collections.Concurrent;
using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Nebula.Contracts;
using Nebula.Server.Records;
using Nebula.Server.Security;
using Nebula.Server.Storage;

namespace Nebula.Server.Http;

/// <summary>The game endpoints under "/KVR/", the clock and the portal stand-in under "/portal/".</summary>
public sealed class GameApi
{
    /// <summary>
    /// Public still reads a bearer token when one is sent: the caller is then limited by player id
    /// and the identity fields are checked. Player additionally answers 401 when no valid token
    /// came.
    /// </summary>
    private enum Access { Public, Player }

    /// <summary>Form fields that name a player id (form keys are matched without regard to case).</summary>
    private static readonly string[] IdFields = ["quorviid", "userQuorviID"];
    /// <summary>
    /// Compared exactly, case included, with the nickname of the signed-in account.
    /// </summary>
    private static readonly string[] NameFields = ["username"];

    /// <summary>
    /// Fills the reward slots of GetEvents that have no promo code, so those slots still hold
    /// parseable JSON.
    /// </summary>
    private const string EmptyReward = """{"_rewards":[],"_newLevel":false}""";
    /// <summary>
    /// How long a stored account may answer token checks without another read. SignIn and LogOut
    /// overwrite the entry at once, so changes made through this instance do not wait for it.
    /// </summary>
    private static readonly TimeSpan AccountCacheTime = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan AllUsersCacheTime = TimeSpan.FromSeconds(5);
    /// <summary>The listing being served and, while one is built, the build every stale request waits for.</summary>
    private (byte[] Reply, long Stamp)? _allUsers;
    /// <summary>
    /// Non-null just while a build runs. Read and written under _allUsersLock, so one request at a
    /// time becomes the builder.
    /// </summary>
    private Task<(byte[] Reply, long Stamp)>? _allUsersBuild;
    private readonly Lock _allUsersLock = new();
    /// <summary>
    /// Player ids already warned about, so a record that stays unreadable is logged once per
    /// instance and not at every rebuild.
    /// </summary>
    private readonly ConcurrentDictionary<long, bool> _unreadableLogged = new();

    /// <summary>Form fields read as UTF-8 bytes instead of text.</summary>
    private static readonly string[] RawFields = ["currentuserdata"];

    private readonly ServerOptions _o;
    private readonly IGameStore _store;
    private readonly TokenService _tokens;
    private readonly RateLimiter _limiter;
    private readonly RateLimiter _registrations;
    private readonly ILogger _log;
    /// <summary>
    /// Accounts by player id. Stamp is a GetTimestamp value for measuring age, not a Unix time, and
    /// must not be mixed with Now.
    /// </summary>
    private readonly ConcurrentDictionary<long, (Account Account, long Stamp)> _accounts = new();

    public GameApi(ServerOptions o, IGameStore store, TokenService tokens, ILogger log)
    {
        _o = o;
        _store = store;
        _tokens = tokens;
        _log = log;
        // The burst is raised to at least 1, since a bucket that can hold no token could never let
        // a request through.
        _limiter = new RateLimiter(o.RateLimitPerSecond, Math.Max(1, o.RateLimitBurst), o.Clock);
        // The hourly allowance becomes a per-second rate with the whole hour as burst: 36 per hour
        // gives 0.01 per second and up to 36 at once.
        _registrations = new RateLimiter(o.RegistrationsPerHour / 3600.0, Math.Max(1, o.RegistrationsPerHour), o.Clock);
    }

    /// <summary>
    /// Unix milliseconds, the unit handed to the store. Cache ages use the clock's timestamps
    /// instead, which do not jump when the wall clock is set.
    /// </summary>
    private long Now => _o.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    public void Map(IEndpointRouteBuilder app)
    {
        // Body cap for ordinary forms; update_user has its own larger one because it carries a
        // whole record. GET routes pass 0, so a declared body there is refused with 413.
        var small = _o.MaxSmallBodyBytes;
        // UTC in a fixed pattern. The invariant culture matters because '/' and ':' in a format
        // string are otherwise replaced by the culture's own separators.
        app.MapGet("/time.php", Handle(Access.Public, 0, r => Reply(r, _o.Clock.GetUtcNow().UtcDateTime.ToString("MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture))));
        app.MapGet("/KVR/get_version.php", Handle(Access.Public, 0, async r => await Reply(r, await _store.GetVersionAsync())));
        app.MapGet("/KVR/getenemylevels.php", Handle(Access.Public, 0, async r => await Reply(r, string.Join(',', await _store.GetEnemyLevelsAsync()))));
        app.MapGet("/KVR/getevents.php", Handle(Access.Public, 0, GetEvents));
        app.MapGet("/KVR/get_inbox.php", Handle(Access.Public, 0, GetInbox));
        app.MapGet("/KVR/get_current_crisis.php", Handle(Access.Public, 0, GetCurrentCrisis));
        app.MapGet("/KVR/get_all_users.php", Handle(Access.Public, 0, GetAllUsers));
        app.MapPost("/KVR/get_full_crisis_ranking.php", Handle(Access.Public, small, GetFullRanking));

        app.MapPost("/KVR/getuser", Handle(Access.Player, small, GetUser));
        app.MapPost("/KVR/update_user", Handle(Access.Player, _o.MaxRecordBytes, UpdateUser));
        app.MapPost("/KVR/get_user_ranking.php", Handle(Access.Player, small, GetUserRanking));
        app.MapPost("/KVR/get_rewards.php", Handle(Access.Player, small, GetRewards));
        app.MapPost("/KVR/claim_reward.php", Handle(Access.Player, small, ClaimReward));
        app.MapPost("/KVR/claim_code.php", Handle(Access.Player, small, ClaimCode));
        app.MapPost("/KVR/get_crisis_ranking.php", Handle(Access.Player, small, GetCrisisRanking));
        // Same handler as get_crisis_ranking.php: both paths answer with the top three and the
        // caller's own place.
        app.MapPost("/KVR/get_my_ranking.php", Handle(Access.Player, small, GetCrisisRanking));
        app.MapPost("/KVR/add_crisis_attack.php", Handle(Access.Player, small, AddCrisisAttack));
        app.MapPost("/KVR/addpurchase.php", Handle(Access.Player, small, AddPurchase));

        app.MapPost("/portal/register", Handle(Access.Public, small, Register));
        app.MapPost("/portal/signin", Handle(Access.Public, small, SignIn));
        app.MapGet("/portal/profile", Handle(Access.Player, 0, Profile));
        app.MapPost("/portal/logout", Handle(Access.Player, small, LogOut));
        app.MapPost("/portal/payments", Handle(Access.Player, small, CreatePayment));
        app.MapGet("/portal/payments/{id}", Handle(Access.Player, 0, GetPayment));
        app.MapPost("/portal/payments/{id}/complete", Handle(Access.Player, small, CompletePayment));
    }

    // ---- the common checks ----

    private RequestDelegate Handle(Access access, int maxBody, Func<ApiRequest, Task> work) => async ctx =>
    {
        // Declared outside the try so that the finally block can release it after the handler has
        // finished with the raw bytes.
        FormBody? body = null;
        try
        {
            var (req, form) = await PrepareAsync(ctx, access, maxBody);
            body = form;
            await work(req);
        }
        catch (ApiException e)
        {
            // Once the response has started, its status and headers are already sent, so the error
            // text is dropped. The same test guards the other replies below.
            if (!ctx.Response.HasStarted) await Replies.Text(ctx, e.Status, e.Message);
        }
        catch (BadHttpRequestException e)
        {
            // 413 arises here when a body without a declared length runs past the limit set in
            // PrepareAsync.
            if (!ctx.Response.HasStarted) await Replies.Text(ctx, e.StatusCode, e.StatusCode == 413 ? "body too large" : "bad request");
        }
        catch (StaleRecordException e)
        {
            // Reached from UpdateUser when the store refuses an outdated save; 409 separates that
            // from a malformed one.
            if (!ctx.Response.HasStarted) await Replies.Text(ctx, 409, "a newer save is already stored (" + e.Message + ")");
        }
        catch (Exception e) when (ctx.RequestAborted.IsCancellationRequested && e is OperationCanceledException or IOException)
        {
            // The client went away; nothing to answer.
        }
        catch (StoreDamagedException e)
        {
            // This clause stands before the general storage clause so that damage gets its own
            // text instead of "storage unavailable".
            _log.LogError(e, "request {Path}: {What}", ctx.Request.Path, e.Message);
            if (!ctx.Response.HasStarted) await Replies.Text(ctx, 503, "storage damaged");
        }
        catch (Exception e) when (e is DbException or InvalidOperationException or TimeoutException or IOException or InvalidDataException
                                      or InvalidCastException or FormatException or OverflowException)
        {
            // An IOException arrives here only if the client is still connected; after an abort
            // the clause further up has taken it. The listed types count as storage trouble
            // wherever in the request they were thrown.
            _log.LogError(e, "request {Path} failed in storage", ctx.Request.Path);
            if (!ctx.Response.HasStarted) await Replies.Text(ctx, 503, "storage unavailable");
        }
        catch (Exception e)
        {
            // Whatever no earlier clause took, including a cancellation that did not come from the
            // client leaving.
            _log.LogError(e, "request {Path} failed", ctx.Request.Path);
            if (!ctx.Response.HasStarted) await Replies.Text(ctx, 500, "internal error");
        }
        finally
        {
            body?.Dispose();
        }
    };

    /// <summary>
    /// The order matters: size, token and rate limit come before the body is read, so a refused
    /// caller costs no form parsing. The identity check comes last because it needs both the
    /// account and the form.
    /// </summary>
    private async Task<(ApiRequest, FormBody?)> PrepareAsync(HttpContext ctx, Access access, int maxBody)
    {
        // A declared length over the cap is answered at once; Kestrel then drains the body (up to its own larger cap),
        // so the client reads the 413 instead of a reset. A body without a length is cut off at the cap while read.
        if (ctx.Request.ContentLength > maxBody) throw new ApiException(413, "body too large");
        // The limit can no longer be changed once reading has begun, hence the IsReadOnly test. A
        // cap of 0 is raised to 1.
        var sizeFeature = ctx.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (ctx.Request.ContentLength == null && sizeFeature is { IsReadOnly: false }) sizeFeature.MaxRequestBodySize = Math.Max(maxBody, 1);

        // Null means anonymous, not an error; whether that is acceptable is decided by the access
        // test after the rate limit.
        var account = await AuthenticateAsync(ctx);
        // Signed-in players are counted by id wherever they connect from, others by address. The
        // prefixes keep the two kinds of key apart.
        var key = account != null ? "p:" + account.Id : "a:" + ctx.Connection.RemoteIpAddress;
        // Taken before the 401 below, so calls without a valid token also use up their address's
        // allowance.
        if (!_limiter.TryTake(key)) throw new ApiException(429, "too many requests");
        if (access == Access.Player && account == null) throw new ApiException(401, "sign-in needed");

        IFormCollection form = FormCollection.Empty;
        FormBody? body = null;
        if (HttpMethods.IsPost(ctx.Request.Method))
        {
            // Applies to every POST, so even logout, which reads no field, must be sent with a
            // form content type.
            if (!ctx.Request.HasFormContentType) throw new ApiException(415, "form body expected");
            if (ctx.Request.ContentType!.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
            {
                // This reader also keeps the RawFields as bytes, which UpdateUser needs. Forms of
                // the other type below leave body null and reach the handler without raw bytes.
                body = await FormBody.ReadAsync(ctx.Request, Math.Max(maxBody, 1), RawFields, ctx.RequestAborted);
                form = body.Fields;
            }
            else
            {
                try
                {
                    form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
                }
                catch (InvalidDataException)
                {
                    throw new ApiException(400, "malformed form");
                }
                // The identity checks below look at v[0] alone, so a second value under the same
                // key would pass unexamined.
                foreach (var (k, v) in form)
                    if (v.Count > 1) throw new ApiException(400, $"field {k} given twice");
            }
        }

        if (account != null)
        {
            // A request may only speak for the player its token names.
            foreach (var f in IdFields)
            {
                // An absent field is skipped here; a handler that requires it asks for it itself.
                // Matching ignores case, so "quorviid" also covers the "QuorviID" and "quorviID"
                // spellings used by handlers.
                if (!form.TryGetValue(f, out var v)) continue;
                // Text that does not parse is a 400, while a proper number of someone else is a
                // 401.
                if (!Validation.TryParseLong(v[0], out var id)) throw new ApiException(400, $"field {f} is not a number");
                if (id != account.Id) throw new ApiException(401, "the request names another player");
            }
            foreach (var f in NameFields)
            {
                if (!form.TryGetValue(f, out var v)) continue;
                if (string.IsNullOrEmpty(v[0])) throw new ApiException(400, $"empty field {f}");
                // The comparison is ordinal: "ann" does not pass for an account named "Ann".
                if (!string.Equals(v[0], account.Nickname, StringComparison.Ordinal)) throw new ApiException(401, "the request names another player");
            }
        }
        return (new ApiRequest(ctx, form, account, body?.Raw), body);
    }

    /// <summary>
    /// Returns null for a missing header, another scheme, a token that fails validation, an unknown
    /// account or an outdated epoch. The caller cannot tell these apart and treats them alike as
    /// anonymous.
    /// </summary>
    private async Task<Account?> AuthenticateAsync(HttpContext ctx)
    {
        var header = ctx.Request.Headers.Authorization.ToString();
        // The scheme name is case-insensitive in HTTP.
        if (!header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) return null;
        // "Bearer " is 7 characters long; Trim allows for extra spaces around the token.
        var claims = _tokens.Validate(header[7..].Trim());
        if (claims == null) return null;
        var account = await GetAccountAsync(claims.PlayerId, claims.Epoch);
        // Equality is required: after a log-out moves the account from epoch 3 to 4, a token
        // issued at 3 no longer matches.
        return account != null && account.SessionEpoch == claims.Epoch ? account : null;
    }

    /// <summary>
    /// With epoch 5 cached, a token of epoch 4 is served from the cache and then rejected by
    /// AuthenticateAsync without a store read. With 4 cached, a token of epoch 5 forces a read.
    /// </summary>
    private async Task<Account?> GetAccountAsync(long id, long epoch)
    {
        // Taken before the store read, so the entry's age includes the time the read took and the
        // data is not considered fresher than it is.
        var now = _o.Clock.GetTimestamp();
        // A token newer than the cached account comes from a sign-in after a log-out on another server: read again.
        if (_accounts.TryGetValue(id, out var hit) && hit.Account.SessionEpoch >= epoch && _o.Clock.GetElapsedTime(hit.Stamp, now) < AccountCacheTime)
            return hit.Account;
        var account = await _store.GetAccountAsync(id);
        // A missing account is not cached, so an id that does not exist is looked up again on the
        // next request.
        if (account != null) _accounts[id] = (account, now);
        return account;
    }

    private static Task Reply(ApiRequest r, string text, int status = 200) => Replies.Text(r.Http, status, text);

    // ---- game endpoints ----

    private async Task GetEvents(ApiRequest r)
    {
        var e = await _store.GetEventsAsync();
        // The limit of 3 matches the three code slots below and the same call in ClaimCode, so the
        // codes announced and the codes accepted come from the same query.
        var codes = await _store.GetPromoCodesAsync(activeOnly: true, 3);
        var inbox = await _store.GetNewestInboxIdAsync();
        // Readers go by position: 0 to 2 are the double flags, 3 WeekGirl, 4 to 6 codes, 7 to 9
        // their rewards, 10 the newest inbox id.
        var f = new string[11];
        f[0] = e.DoubleExp ? "YES" : "NO";
        f[1] = e.DoubleGold ? "YES" : "NO";
        f[2] = e.DoubleMatter ? "YES" : "NO";
        f[3] = e.WeekGirl.ToString(CultureInfo.InvariantCulture);
        // Unused slots are filled so later fields keep their places. With one code, slot 4 holds
        // it and 7 its reward; 5 and 6 are empty, and 8 and 9 hold EmptyReward.
        for (var i = 0; i < 3; i++)
        {
            f[4 + i] = i < codes.Count ? codes[i].Code : "";
            f[7 + i] = i < codes.Count ? codes[i].Reward : EmptyReward;
        }
        f[10] = inbox.ToString(CultureInfo.InvariantCulture);
        await Reply(r, string.Join('?', f));
    }

    private async Task GetAllUsers(ApiRequest r)
    {
        // Anyone may ask, so the reply costs the same whatever players push: a few numbers per player, built at most
        // every few seconds and once for all the requests that find it stale together.
        var cached = _allUsers;
        // Strictly greater, so a listing exactly five seconds old is still served.
        if (cached == null || _o.Clock.GetElapsedTime(cached.Value.Stamp, _o.Clock.GetTimestamp()) > AllUsersCacheTime)
        {
            // Set for the one request that does the build; it stays null for those that merely
            // wait.
            TaskCompletionSource<(byte[], long)>? mine = null;
            Task<(byte[] Reply, long Stamp)> build;
            lock (_allUsersLock)
            {
                if (_allUsersBuild == null)
                {
                    // Without this option the waiting requests could resume inside SetResult and
                    // write their replies on the builder's thread before it clears _allUsersBuild.
                    mine = new TaskCompletionSource<(byte[], long)>(TaskCreationOptions.RunContinuationsAsynchronously);
                    _allUsersBuild = mine.Task;
                }
                build = _allUsersBuild;
            }
            if (mine != null)
            {
                try
                {
                    var built = await BuildListingAsync();
                    // Published before the build is cleared, so a request arriving after the
                    // clearing finds the new listing.
                    _allUsers = built;
                    mine.SetResult(built);
                }
                catch (Exception e)
                {
                    // A failure goes to all the waiters and, through the await below, to the
                    // builder itself, so Handle answers each of them. The old listing stays in
                    // _allUsers but is not served in its place.
                    mine.SetException(e);
                }
                finally
                {
                    // Cleared on failure too; otherwise later requests would keep awaiting a build
                    // that has already ended.
                    lock (_allUsersLock) _allUsersBuild = null;
                }
            }
            cached = await build;
        }
        // The same array is written to many responses at once, so it must not be changed after it
        // is built.
        var reply = cached.Value.Reply;
        r.Http.Response.StatusCode = 200;
        r.Http.Response.ContentType = "text/plain; charset=utf-8";
        r.Http.Response.ContentLength = reply.Length;
        await r.Http.Response.Body.WriteAsync(reply);
    }

    private async Task<(byte[] Reply, long Stamp)> BuildListingAsync()
    {
        var players = await _store.GetListingAsync(_o.MaxUsersReturned);
        // About 40 characters per player is a starting capacity, not a limit; the builder grows
        // when needed.
        var text = new System.Text.StringBuilder(players.Count * 40);
        foreach (var p in players)
        {
            if (p.CurrentStage is not { } stage || p.CurrentWorld is not { } world)
            {
                // TryAdd returns true for the first sighting of an id and thereby limits the
                // warning to one per player.
                if (_unreadableLogged.TryAdd(p.PlayerId, true))
                    _log.LogWarning("the stored record of player {Player} cannot be read; it is left out of get_all_users", p.PlayerId);
                continue;
            }
            var entry = SaveDataValidator.ListingEntry(stage, world);
            // The 1 stands for the separator and is counted for the first entry too. With a cap of
            // 100 and 60 characters written, an entry of 39 still fits and one of 40 ends the
            // listing, leaving out all players after it.
            if (text.Length + entry.Length + 1 > _o.MaxListingBytes) break;
            if (text.Length > 0) text.Append('~');
            text.Append(entry);
        }
        // Stamped after the build, so the cache time runs from completion and a slow build does
        // not shorten it.
        return (System.Text.Encoding.UTF8.GetBytes(text.ToString()), _o.Clock.GetTimestamp());
    }

    private async Task GetInbox(ApiRequest r)
    {
        var messages = await _store.GetInboxAsync(_o.InboxSize);
        // Titles and contents alternate, two parts per message, so a '|' inside either would shift
        // all that follows; it becomes '/'. An empty inbox gives an empty reply.
        await Reply(r, string.Join('|', messages.SelectMany(m => new[] { m.Title.Replace('|', '/'), m.Content.Replace('|', '/') })));
    }

    private async Task GetCurrentCrisis(ApiRequest r)
    {
        var b = await _store.GetCurrentBossAsync(Now);
        await Reply(r, b == null ? "NONE" : string.Create(CultureInfo.InvariantCulture, $"{b.Id},{b.BossIndex},{b.CurrentHp},{b.TotalHp}"));
    }

    private async Task<long> ExistingBossAsync(ApiRequest r, string field)
    {
        // Shared by both ranking handlers, so an unknown boss is a 404 and not an empty ranking.
        var id = r.Number(field, 1, long.MaxValue);
        if (await _store.GetBossAsync(id) == null) throw new ApiException(404, "no such boss");
        return id;
    }

    private async Task GetFullRanking(ApiRequest r)
    {
        var boss = await ExistingBossAsync(r, "BossPrimaryID");
        var list = await _store.GetBossRankingAsync(boss, _o.FullRankingSize);
        await Reply(r, string.Join('?', list.Select(e => Validation.ForReply(e.Name) + "," + e.Damage.ToString(CultureInfo.InvariantCulture))));
    }

    private async Task GetCrisisRanking(ApiRequest r)
    {
        // The value is not used: the player comes from the token, and PrepareAsync has already
        // matched the field. The call makes the field mandatory.
        r.Number("QuorviID", 1, long.MaxValue);
        var boss = await ExistingBossAsync(r, "BossPrimaryID");
        var top = await _store.GetBossRankingAsync(boss, 3);
        var own = await _store.GetPlayerBossRankAsync(boss, r.Player.Id);
        // Always three top entries, so the player's own entry is always the fourth.
        var entries = new List<string>(4);
        // A missing place becomes a lone ",", an entry with empty name and damage. With one
        // attacker ranked first the reply looks like "Ann,500?,?,?1,500".
        for (var i = 0; i < 3; i++)
            entries.Add(i < top.Count ? Validation.ForReply(top[i].Name) + "," + top[i].Damage.ToString(CultureInfo.InvariantCulture) : ",");
        // A player without a ranked attack gets place 9999 and damage 0 instead of an error.
        entries.Add(own == null ? "9999,0" : string.Create(CultureInfo.InvariantCulture, $"{own.Place},{own.Damage}"));
        await Reply(r, string.Join('?', entries));
    }

    private async Task AddCrisisAttack(ApiRequest r)
    {
        r.Number("quorviID", 1, long.MaxValue);
        var boss = r.Number("bossPrimaryID", 1, long.MaxValue);
        // The upper bound is int.MaxValue so that the cast to int loses nothing.
        var damage = (int)r.Number("causedDamage", 0, int.MaxValue);
        // A device that lost the reply sends the same attack again with its id: it counts once.
        var attackId = r.Form.ContainsKey("attackID") ? Validation.AttackId(r.Text("attackID")) : null;
        var spacing = (long)_o.CrisisAttackSpacing.TotalMilliseconds;
        // The store decides whether the boss is open, the damage credible and the spacing kept;
        // this method only translates its outcome into a reply.
        var hit = attackId == null
            ? await _store.HitBossAsync(boss, r.Player.Id, damage, Now, spacing)
            : await _store.HitBossOnceAsync(boss, r.Player.Id, attackId, damage, Now, spacing);
        switch (hit.Outcome)
        {
            case HitOutcome.Applied:
            case HitOutcome.Killed:
                // Both outcomes are successes. With 900 points left after a hit of 100 the reply
                // is "OK 900", or "OK 900 100 HIT" when an attack id was sent.
                var remaining = hit.RemainingHp.ToString(CultureInfo.InvariantCulture);
                // With an id the device also learns what was credited and whether this attack took the last hit points.
                await Reply(r, attackId == null
                    ? "OK " + remaining
                    : string.Create(CultureInfo.InvariantCulture, $"OK {remaining} {hit.Applied} {(hit.Outcome == HitOutcome.Killed ? "KILL" : "HIT")}"));
                break;
            case HitOutcome.NoSuchBoss:
                throw new ApiException(404, "no such boss");
            case HitOutcome.Defeated:
                throw new ApiException(409, "boss already defeated");
            case HitOutcome.OverCap:
                throw new ApiException(400, "causedDamage is more than the stored squad can deal in one battle");
            case HitOutcome.TooSoon:
                throw new ApiException(429, "one attack per battle");
            default:
                // Any outcome not named above ends here, so a new HitOutcome needs its own case to
                // get a fitting answer.
                throw new ApiException(409, "boss not open now");
        }
    }

    private async Task GetUser(ApiRequest r)
    {
        r.Number("quorviid", 1, long.MaxValue);
        var record = await _store.GetLatestRecordAsync(r.Player.Id);
        // The one reply with "Error" in it: the client takes it as "no record yet" and pushes its own.
        await Reply(r, record ?? "Error: no record for this player");
    }

    private async Task UpdateUser(ApiRequest r)
    {
        var username = r.Text("username");
        r.Number("quorviid", 1, long.MaxValue);
        // Raw bytes of the request's form, which Handle disposes when this handler ends; the save
        // below is therefore awaited and the memory must not be kept.
        var data = r.Bytes("currentuserdata");
        var custom = r.Text("customname", allowEmpty: true);
        if (!Validation.IsCustomName(custom)) throw new ApiException(400, "customname is too long or has control or invisible characters");
        var points = r.Number("totalpoints", 0, int.MaxValue);
        // One pass over the record yields the player id and total experience that the next two
        // checks compare with the request.
        var check = SaveDataValidator.Check(data.Span);
        if (!check.Ok) throw new ApiException(400, check.Error);
        // PrepareAsync compared only the form's id with the token; the id inside the record is
        // separate data and needs its own comparison.
        if (check.QuorviId != r.Player.Id) throw new ApiException(401, "the record names another player");
        // The points are the record's total experience; any other number would rank the player on nothing.
        if (points != check.TotalExperience) throw new ApiException(400, "totalpoints is not the record's totalExperience");
        var push = new RecordPush(r.Player.Id, username, custom, points, data, Now) { Checked = check };
        // Throws StaleRecordException when a newer save exists, which Handle answers with 409. The
        // version returned goes back to the client.
        var version = await _store.SaveRecordAsync(push, _o.RecordVersionsKept);
        await Reply(r, "OK " + version.ToString(CultureInfo.InvariantCulture));
    }

    private async Task GetUserRanking(ApiRequest r)
    {
        r.Text("username");
        var rank = await _store.GetUserRankingAsync(r.Player.Id);
        // Unlike GetUser, which reports a missing record as ordinary text with status 200, this is
        // a 404.
        if (rank == null) throw new ApiException(404, "no record for this player");
        await Reply(r, rank.Value.ToString(CultureInfo.InvariantCulture));
    }

    private async Task GetRewards(ApiRequest r)
    {
        r.Number("QuorviID", 1, long.MaxValue);
        r.Text("Username");
        var reward = await _store.GetPendingCommunityRewardAsync(r.Player.Id);
        // "0" means that nothing is pending.
        await Reply(r, reward == null ? "0" : WithId(reward.Reward, reward.Id));
    }

    /// <summary>The reward record with its "_id", so the claim names the reward it took and is kept once.</summary>
    private static string WithId(string reward, long id)
    {
        try
        {
            // With id 7, {"a":1} becomes {"a":1,"_id":7}; an "_id" already in the stored text is
            // overwritten.
            if (System.Text.Json.Nodes.JsonNode.Parse(reward) is System.Text.Json.Nodes.JsonObject o)
            {
                o["_id"] = id;
                return o.ToJsonString();
            }
        }
        catch (System.Text.Json.JsonException)
        {
        }
        // Text that is not a JSON object goes out unchanged and so carries no id; ClaimReward also
        // accepts a claim without one.
        return reward;
    }

    private async Task ClaimReward(ApiRequest r)
    {
        r.Number("QuorviID", 1, long.MaxValue);
        r.Text("Username");
        if (r.Form.ContainsKey("RewardID"))
        {
            // Naming the reward makes a repeated claim harmless: a device sends it again until it reads the answer.
            var outcome = await _store.ClaimCommunityRewardAsync(r.Player.Id, r.Number("RewardID", 1, long.MaxValue), Now);
            // Everything but NotFound is "OK", so a repeated claim gets the same answer as the
            // first.
            await Reply(r, outcome == ClaimOutcome.NotFound ? "NONE" : "OK");
            return;
        }
        // Without an id the store picks the reward to claim, so sending this form twice can claim
        // two different rewards if two are pending.
        var claimed = await _store.ClaimCommunityRewardAsync(r.Player.Id, Now);
        await Reply(r, claimed ? "OK" : "NONE");
    }

    /// <summary>
    /// A promo code, once per player whatever the device: "OK" the first time, "CLAIMED" when this player's claim
    /// (or the server's copy of their record) already holds it, "NONE" for a code not offered now.
    /// </summary>
    private async Task ClaimCode(ApiRequest r)
    {
        r.Number("QuorviID", 1, long.MaxValue);
        var code = r.Text("Code");
        if (!Validation.IsPromoCode(code)) throw new ApiException(400, "a code is 1..32 letters, digits, '_' or '-'");
        var offered = await _store.GetPromoCodesAsync(activeOnly: true, 3);
        // Exact match, case included. A code outside the offered ones is "NONE" even if this
        // player claimed it earlier.
        if (!offered.Any(p => string.Equals(p.Code, code, StringComparison.Ordinal)))
        {
            await Reply(r, "NONE");
            return;
        }
        // The saved record may list a code for which the store has no claim. The claim is then
        // written as well, its outcome ignored, so that the store refuses the code later even if
        // the record changes.
        if (RecordHoldsCode(await _store.GetLatestRecordAsync(r.Player.Id), code))
        {
            await _store.ClaimPromoCodeAsync(r.Player.Id, code, Now);
            await Reply(r, "CLAIMED");
            return;
        }
        var outcome = await _store.ClaimPromoCodeAsync(r.Player.Id, code, Now);
        // The store's outcome decides, not the record check above, so a repeat that arrives before
        // the player's next save still gets "CLAIMED".
        await Reply(r, outcome == ClaimOutcome.Claimed ? "OK" : "CLAIMED");
    }

    /// <summary>
    /// False for no record, unparseable JSON or a claimedCodes that is not an array; array items
    /// that are not strings are passed over.
    /// </summary>
    private static bool RecordHoldsCode(string? record, string code)
    {
        if (record == null) return false;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(record);
            if (!doc.RootElement.TryGetProperty("claimedCodes", out var codes) || codes.ValueKind != System.Text.Json.JsonValueKind.Array) return false;
            foreach (var c in codes.EnumerateArray())
                if (c.ValueKind == System.Text.Json.JsonValueKind.String && c.GetString() == code) return true;
        }
        catch (System.Text.Json.JsonException)
        {
        }
        return false;
    }

    private async Task AddPurchase(ApiRequest r)
    {
        r.Number("userQuorviID", 1, long.MaxValue);
        var amount = r.Number("goldAmount", 0, int.MaxValue);
        // The game sends the price it paid; a client that knows the payment may name it.
        var paymentId = r.Form.TryGetValue("paymentId", out var p) ? p[0] : null;
        // The field may be left out, but an empty value is refused, not treated as absent. Ids
        // made by CreatePayment fit this pattern.
        if (paymentId != null && (paymentId.Length is 0 or > 64 || !paymentId.All(char.IsAsciiLetterOrDigit)))
            throw new ApiException(400, "paymentId must be letters and digits");
        if (!await _store.AddPurchaseAsync(r.Player.Id, amount, paymentId, Now))
            throw new ApiException(409, "no settled payment of this price to log");
        await Reply(r, "OK");
    }

    // ---- portal stand-in ----

    private async Task Register(ApiRequest r)
    {
        var nickname = r.Text("nickname");
        // The four forbidden characters are the separators of the text replies above, where a
        // nickname containing one would break the fields apart.
        if (!Validation.IsNickname(nickname)) throw new ApiException(400, "the nickname must have 1 to 11 characters and no , ? | ~");
        // Comes after the nickname check, so a rejected name does not use up the address's
        // allowance. The general limit in PrepareAsync applies as well.
        if (_registrations.Enabled && !_registrations.TryTake("r:" + r.Http.Connection.RemoteIpAddress)) throw new ApiException(429, "too many new accounts");
        // Only the hash goes to the store, so the reply below is the one time the secret is handed
        // out.
        var secret = Secrets.NewSecret();
        var account = await _store.CreateAccountAsync(nickname, Secrets.Hash(secret), Now);
        await Replies.Json(r.Http, 200, new RegisteredAccountDto(Id(account.Id), account.Nickname, secret));
    }

    private async Task SignIn(ApiRequest r)
    {
        var id = r.Number("id", 1, long.MaxValue);
        var secret = r.Text("secret");
        // Read from the store and not from the cache, so the hash and epoch are current.
        var account = await _store.GetAccountAsync(id);
        // One answer for both cases, so the reply does not reveal which ids exist.
        if (account == null || !Secrets.Matches(secret, account.SecretHash)) throw new ApiException(401, "wrong id or secret");
        // Caches the epoch the new token is about to carry, so the player's next request needs no
        // store read.
        _accounts[id] = (account, _o.Clock.GetTimestamp());
        var (token, exp) = _tokens.Issue(account.Id, account.SessionEpoch);
        await Replies.Json(r.Http, 200, new SessionDto(token, exp, Id(account.Id), account.Nickname));
    }

    private Task Profile(ApiRequest r) =>
        Replies.Json(r.Http, 200, new ProfileListDto([new ProfileDto(Id(r.Player.Id), r.Player.Nickname)]));

    private async Task LogOut(ApiRequest r)
    {
        // Raising the epoch ends all sessions of the player, not just the one that called.
        var epoch = await _store.BumpSessionEpochAsync(r.Player.Id);
        // Replaces the cached account with the new epoch; otherwise this instance would accept the
        // old token until the cache entry expired.
        _accounts[r.Player.Id] = (r.Player with { SessionEpoch = epoch }, _o.Clock.GetTimestamp());
        await Replies.Json(r.Http, 200, new { ok = true });
    }

    private async Task CreatePayment(ApiRequest r)
    {
        var itemId = r.Text("itemId");
        if (itemId.Length > 64 || !itemId.All(char.IsAsciiLetterOrDigit)) throw new ApiException(400, "itemId must be letters and digits");
        var itemName = r.Text("itemName");
        if (itemName.Length > 128) throw new ApiException(400, "itemName is too long");
        var price = r.Number("unitPrice", 0, int.MaxValue);
        var quantity = (int)r.Number("quantity", 1, 1000);
        // Optional: a missing message is stored as an empty string.
        var message = r.Form.TryGetValue("message", out var m) ? m[0] ?? "" : "";
        if (message.Length > 256) throw new ApiException(400, "message is too long");
        // Read once so that both time arguments of the new payment are identical.
        var now = Now;
        // Twelve random bytes become 24 lowercase hex characters, an id that cannot be guessed by
        // counting.
        var p = new Payment(Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant(), r.Player.Id, itemId, itemName,
            price, quantity, message, PaymentStatus.Pending, now, now);
        await _store.CreatePaymentAsync(p);
        await Replies.Json(r.Http, 200, new PaymentListDto([ToDto(p)]));
    }

    private async Task<Payment> OwnPaymentAsync(ApiRequest r)
    {
        var id = r.Http.Request.RouteValues["id"] as string ?? "";
        // Ids of impossible length are treated as missing without asking the store.
        var p = id.Length is > 0 and <= 64 ? await _store.GetPaymentAsync(id) : null;
        // Another player's payment looks the same as a missing one.
        if (p == null || p.PlayerId != r.Player.Id) throw new ApiException(404, "no such payment");
        return p;
    }

    private async Task GetPayment(ApiRequest r) => await Replies.Json(r.Http, 200, ToDto(await OwnPaymentAsync(r)));

    private async Task CompletePayment(ApiRequest r)
    {
        var result = r.Text("result");
        // Pending is not accepted, so a payment cannot be reopened through this route.
        if (result is not (PaymentStatus.Succeeded or PaymentStatus.Failed or PaymentStatus.Cancelled))
            throw new ApiException(400, "result must be succeeded, failed or cancelled");
        // The ownership check must come before the change, since the call below passes only the
        // payment id.
        var p = await OwnPaymentAsync(r);
        // The stored state decides. If p was read as pending but another request settled it as
        // failed first, a "succeeded" here finds failed and gets 409; repeating the stored answer
        // gets 200. A null result falls back to the payment as read.
        var after = await _store.CompletePaymentAsync(p.Id, result, Now) ?? p;
        // A payment is settled once; a second, different answer is refused.
        var status = after.Status == result && (p.Status == PaymentStatus.Pending || p.Status == result) ? 200 : 409;
        // The body shows the payment as stored even with 409, so the caller learns the actual
        // outcome.
        await Replies.Json(r.Http, status, ToDto(after));
    }

    private static PaymentDto ToDto(Payment p) => new(p.Id, p.Status,
        DateTimeOffset.FromUnixTimeMilliseconds(p.CreatedAt).UtcDateTime.ToString("o", CultureInfo.InvariantCulture),
        "/portal/payments/" + p.Id, Id(p.PlayerId), p.ItemId, p.UnitPrice, p.Quantity);

    /// <summary>
    /// Ids travel as strings in the JSON replies, so readers that hold numbers as doubles do not
    /// round those above 2^53.
    /// </summary>
    private static string Id(long id) => id.ToString(CultureInfo.InvariantCulture);
}
