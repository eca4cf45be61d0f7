/*
 * Turns the DevTools events of one tab into page state and queued WebPageEvents. The engine picks
 * the page by session and calls OnEvent; a target this page opened goes to OnPopupTarget instead.
 * A main-frame load passes through Started, Answered and Finished, with documentStatus carrying
 * the HTTP status from the answer to the finish. Title, address and the back and forward entries
 * are not in these events, so UpdateHistory asks the browser and fills them in when the reply
 * comes.
 */
using System.Text.Json;
using Cicerone.Platform;

namespace Cicerone.Backends;

/// <summary>What the browser reports for this page, read on the connection's reader thread: loads, answers, navigations it stops, pop-ups, dialogs, pictures and the history.</summary>
public sealed partial class ChromiumPage
{
    internal void OnEvent(string method, JsonElement args)
    {
        if (disposed) return;
        switch (method)
        {
            case "Page.screencastFrame":
                // Chromium holds back further frames until earlier ones are acknowledged, so this
                // goes out before the decoding. The sessionId here is the frame's own number from
                // the event, not the tab's SessionId.
                connection?.Post("Page.screencastFrameAck", new { sessionId = args.GetProperty("sessionId").GetInt32() }, SessionId);
                Interlocked.Increment(ref FramesReceived);
                pendingFrame.Put(args.GetProperty("data").GetString());
                // Only the caller that turns decoding from 0 to 1 starts a loop, so one runs at a
                // time. The frame must be put first: a loop about to end clears the flag and then
                // looks again, so either it or this line picks the frame up.
                if (Interlocked.CompareExchange(ref decoding, 1, 0) == 0) Task.Run(DecodeLoop);
                break;
            case "Fetch.requestPaused":
            {
                var id = args.GetProperty("requestId").GetString();
                var url = args.GetProperty("request").GetProperty("url").GetString();
                // The request stays paused until it is answered by its id, so both branches must
                // send a reply.
                if (WebAddressRules.MayLoad(url)) connection?.Post("Fetch.continueRequest", new { requestId = id }, SessionId);
                else
                {
                    Refuse(url);
                    connection?.Post("Fetch.failRequest", new { requestId = id, errorReason = "BlockedByClient" }, SessionId);
                }
                break;
            }
            case "Page.frameRequestedNavigation":
            case "Page.frameStartedNavigating":
            {
                var url = args.TryGetProperty("url", out var u) ? u.GetString() : "";
                bool main = args.TryGetProperty("frameId", out var f) && f.GetString() == mainFrameId;
                if (!WebAddressRules.MayNavigate(url))
                {
                    Refuse(url);
                    connection?.Post("Page.stopLoading", null, SessionId);
                }
                else if (main && method == "Page.frameStartedNavigating")
                {
                    // Forgets the last document's status: after a page that answered 200, a load
                    // that gets no response finishes with 0, not with the old 200.
                    documentStatus = 0;
                    // A move within the document, such as to a #fragment, fires no load event, so
                    // a Started here would get no Finished and loading would stay true.
                    if (args.TryGetProperty("navigationType", out var nt) && nt.GetString() is "sameDocument") break;
                    loading = true;
                    events.Add(new WebPageEvent(WebPageEventKind.Started));
                }
                break;
            }
            case "Network.responseReceived":
                // Frames inside the page load documents too; the frame id keeps their status out
                // of documentStatus.
                if (args.TryGetProperty("type", out var type) && type.GetString() == "Document"
                    && args.TryGetProperty("frameId", out var frame) && frame.GetString() == mainFrameId)
                {
                    documentStatus = args.GetProperty("response").GetProperty("status").GetInt32();
                    events.Add(new WebPageEvent(WebPageEventKind.Answered, documentStatus));
                }
                break;
            case "Page.frameNavigated":
            {
                var fr = args.GetProperty("frame");
                // Only a child frame has a parentId.
                if (fr.TryGetProperty("parentId", out _)) break;
                UpdateHistory();
                // A page restored from the back-forward cache fires no load event: this is its finish.
                if (args.TryGetProperty("type", out var kind) && kind.GetString() == "BackForwardCacheRestore")
                    Finish(documentStatus == 0 ? 200 : documentStatus);
                break;
            }
            case "Page.navigatedWithinDocument":
                UpdateHistory();
                break;
            case "Page.loadEventFired":
                UpdateHistory();
                Finish(documentStatus);
                break;
            case "Page.frameStoppedLoading":
                // Also covers a load that stops without a load event: loading is cleared, but no
                // Finished is queued.
                if (args.TryGetProperty("frameId", out var stopped) && stopped.GetString() == mainFrameId) loading = false;
                Redraw.Request();
                break;
            case "Page.windowOpen":
            {
                var url = args.GetProperty("url").GetString();
                Log.Info($"web view: a pop-up window was refused; \"{url}\" opens in the same view instead");
                // Only the address moves into this tab; the new target itself is closed by
                // OnPopupTarget.
                if (WebAddressRules.MayLoad(url)) Navigate(url);
                break;
            }
            case "Log.entryAdded":
            {
                var text = args.TryGetProperty("entry", out var entry) && entry.TryGetProperty("text", out var t) ? t.GetString() : null;
                if (WebAddressRules.RefusedByBrowser(text) is { } refused) Refuse(refused);
                break;
            }
            case "Page.javascriptDialogOpening":
            {
                // Nobody can answer a dialog the visitor does not see; a waiting one would freeze the page.
                var dialogType = args.TryGetProperty("type", out var dt) ? dt.GetString() : "alert";
                // Accepting beforeunload lets the page be left; confirm and prompt are dismissed,
                // so the script gets false or null.
                connection?.Post("Page.handleJavaScriptDialog", new { accept = dialogType is "alert" or "beforeunload" }, SessionId);
                break;
            }
            case "Inspector.targetCrashed":
                Fail(process?.EndReason ?? "the web page crashed");
                break;
        }
    }

    void Finish(int status)
    {
        loading = false;
        events.Add(new WebPageEvent(WebPageEventKind.Finished, status));
    }

    /// <summary>
    /// Only logs; the caller has to stop the request or navigation itself.
    /// </summary>
    static void Refuse(string url) =>
        Log.Info($"web view: refused to open \"{WebAddress.Shown(url)}\": only http and https addresses are opened");

    internal void OnPopupTarget(string targetId)
    {
        if (disposed) return;
        // Sent without a session, because the target to close is not this tab.
        connection?.Post("Target.closeTarget", new { targetId });
    }

    /// <summary>
    /// Number of the latest history question.
    /// </summary>
    int historyQueries;

    void UpdateHistory()
    {
        var c = connection;
        if (c == null) return;
        // Replies are handled on the pool in any order: only the answer to the latest question counts.
        int query = Interlocked.Increment(ref historyQueries);
        // The reply arrives through the reader thread that runs this method, so waiting for it
        // here would block its own answer.
        c.Send("Page.getNavigationHistory", null, SessionId).ContinueWith(t =>
        {
            // With questions 4 and 5 sent, a late reply to 4 finds 5 in the counter and is
            // dropped.
            if (!t.IsCompletedSuccessfully || query != Volatile.Read(ref historyQueries)) return;
            var r = t.Result;
            int index = r.GetProperty("currentIndex").GetInt32();
            var entries = r.GetProperty("entries");
            int count = entries.GetArrayLength();
            if (index >= 0 && index < count)
            {
                var shown = entries[index];
                title = shown.TryGetProperty("title", out var ti) ? ti.GetString() : null;
                address = shown.TryGetProperty("url", out var u) ? u.GetString() : null;
            }
            // The tab's own first entry is the blank page it was made with: not a page to go back to.
            if (index > 0 && index - 1 < count && entries[index - 1].GetProperty("url").GetString() != "about:blank")
            {
                // GoBack needs the entry's id, not its index. With about:blank, A and B, index 2
                // gives A's id, while index 1 offers no way back.
                Volatile.Write(ref previousEntryId, entries[index - 1].GetProperty("id").GetInt32());
                canGoBack = true;
            }
            else canGoBack = false;
            // The last entry has none after it: with 3 entries, index 2 fails this test.
            if (index >= 0 && index + 1 < count)
            {
                Volatile.Write(ref nextEntryId, entries[index + 1].GetProperty("id").GetInt32());
                canGoForward = true;
            }
            else canGoForward = false;
            Redraw.Request();
        });
    }
}
