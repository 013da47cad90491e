/*
 * Tests how AdMobMediation pairs a provider's "rewarded" and "closed" reports into one payment.
 * The scripted provider raises the reports, the door keeps them in its rewarded and rvAdClosed
 * flags, and stepping the world lets the frame loop act on them. When both have arrived, in either
 * order and even from different shows, the reward runs, both flags are cleared and a new video is
 * requested. A test therefore has to load a video, step, make the offer, raise reports and step
 * again before it counts payments.
 */
using Brimble.Engine.Services;
using Brimble.Game.Tests.playfield;

namespace Brimble.Game.Tests.services;

/// <summary>
/// The rewarded-video door in the game's scene, against a provider the test drives: which
/// orders of the provider's reports pay, when (in frames after the report that completes the
/// pair) and when a new video is asked for; reports raised from other threads; the click event.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class RewardedVideoTests : ServiceSceneTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the load and show counts start
    /// afresh.
    /// </summary>
    private readonly ScriptedRewardedVideo video = new();

    private PlayfieldWorld Game()
    {
        var w = Own(new PlayfieldWorld(configure: g => g.Context.RewardedVideo = video));
        w.HoldRoundFlow();
        w.Step();
        return w;
    }

    private static AdMobMediation Door => AdMobMediation.Instance ?? throw new InvalidOperationException("no door");

    /// <summary>Loads a video, then offers it with a reward that counts its runs into <paramref name="paid"/>.</summary>
    private void Offer(PlayfieldWorld w, int[] paid, int which = 0, Analytics.RvType type = Analytics.RvType.Bonus)
    {
        // The load must be complete and a frame must have passed before the offer, since an offer
        // without a loaded video asks for one instead of showing it.
        video.CompleteLoad();
        w.Step();
        Door.UserOptToWatchAd(type, () => paid[which]++);
    }

    /// <summary>
    /// In "C|RC" the first close waits in its flag, the R of the second show completes the pair and
    /// pays 1, and the last C is again alone, so the total stays 1. In "R|C" it is the reward that
    /// waits for the next show's close.
    /// </summary>
    [Theory]
    // The reports of each show, shows separated by '|', and the rewards paid in all.
    [InlineData("RC", 1)]
    [InlineData("CR", 1)]
    [InlineData("C", 0)]
    [InlineData("R", 0)]
    [InlineData("C|R", 1)]
    [InlineData("C|RC", 1)]
    [InlineData("RC|RC", 2)]
    [InlineData("R|C", 1)]
    public void Report_orders_pay_once_one_frame_after_the_completing_report_and_each_payment_asks_for_a_new_video(string reports, int pays)
    {
        var w = Game();
        // Starting the game may already have requested a video, so the count is compared as a
        // difference.
        int loadsAtStart = video.LoadRequests;
        var paid = new int[1];
        foreach (var show in reports.Split('|'))
        {
            Offer(w, paid);
            foreach (char report in show)
            {
                int before = paid[0];
                if (report == 'R') video.RaiseRewarded();
                else video.RaiseClosed();
                w.Step();
                Assert.Equal(before, paid[0]); // handled in this frame, never paid in it
                w.Step();
                Assert.True(paid[0] - before is 0 or 1, "one report paid twice");
            }
            // Extra frames give a late or doubled payment time to show up in the totals below.
            w.Step(3);
        }

        Assert.Equal(pays, paid[0]);
        // Requests equal payments, so a close without a reward, as in "C", asks for no new video.
        Assert.Equal(pays, video.LoadRequests - loadsAtStart);
        Assert.False(Door.rewarded && Door.rvAdClosed, "the two flags are never set together");
    }

    [Fact]
    public void A_reward_after_a_rewardless_close_is_paid_while_the_second_video_is_open_and_its_close_arms_the_flag_again()
    {
        var w = Game();
        var paid = new int[1];
        Offer(w, paid);
        video.RaiseClosed();
        w.Step(3);
        Assert.True(Door.rvAdClosed);
        Assert.Equal(0, paid[0]);

        // The first show's close flag survives this new offer, so the reward report alone
        // completes the pair and pays before the second video closes.
        Offer(w, paid);
        video.RaiseRewarded();
        w.Step(2);
        Assert.Equal(1, paid[0]);
        Assert.False(Door.rvAdClosed);

        video.RaiseClosed();
        w.Step(3);
        Assert.Equal(1, paid[0]);
        Assert.True(Door.rvAdClosed, "the second close is again a close without reward");
    }

    [Fact]
    public void The_two_reports_raised_together_from_two_threads_pay_once_on_the_frame_loop()
    {
        var w = Game();
        var paid = new int[1];
        int frameThread = Environment.CurrentManagedThreadId;
        int paidOn = -1;
        video.CompleteLoad();
        w.Step();
        Door.UserOptToWatchAd(Analytics.RvType.Skin, () => { paid[0]++; paidOn = Environment.CurrentManagedThreadId; });

        // The barrier releases both threads together, so either report may come first and the
        // result must not depend on it.
        using var go = new Barrier(2);
        var rewardedThread = new Thread(() => { go.SignalAndWait(); video.RaiseRewarded(); });
        var closedThread = new Thread(() => { go.SignalAndWait(); video.RaiseClosed(); });
        rewardedThread.Start();
        closedThread.Start();
        // Joining both threads ensures that the reports are in before a frame runs. Nothing may be
        // paid until Step, and then on the thread that steps.
        rewardedThread.Join();
        closedThread.Join();

        Assert.Equal(0, paid[0]);
        w.Step(4);
        Assert.Equal(1, paid[0]);
        Assert.Equal(frameThread, paidOn);
        Assert.False(Door.rewarded);
        Assert.False(Door.rvAdClosed);
    }

    [Fact]
    public void A_press_without_a_loaded_video_only_asks_for_one_and_the_later_offer_replaces_the_earlier_reward()
    {
        var w = Game();
        var paid = new int[2];
        int loads = video.LoadRequests;

        Door.UserOptToWatchAd(Analytics.RvType.Gift, () => paid[0]++);
        Assert.Equal(loads + 1, video.LoadRequests);
        Assert.Equal(0, video.Shows);

        // Replaces the reward of the first press, which is why slot 0 stays at 0 in the end.
        Door.UserOptToWatchAd(Analytics.RvType.Chest, () => paid[1]++);
        video.CompleteLoad();
        w.Step();
        // This press shows the loaded video. Its null reward does not clear the one from the press
        // before, so slot 1 is paid.
        Door.UserOptToWatchAd(Analytics.RvType.Chest, null);
        Assert.Equal(1, video.Shows);
        video.RaiseRewarded();
        video.RaiseClosed();
        w.Step(3);

        Assert.Equal([0, 1], paid);
    }

    [Theory]
    [InlineData(Analytics.RvType.Gift, "RV_gift Clicked 1")]
    [InlineData(Analytics.RvType.Chest, "RV_chest Clicked 1")]
    [InlineData(Analytics.RvType.Bonus, "RV_bonus Clicked 1")]
    [InlineData(Analytics.RvType.Skin, "RV_skin Clicked 1")]
    [InlineData(Analytics.RvType.None, null)]
    public void One_click_event_per_armed_offer_and_none_for_the_untyped_offers(Analytics.RvType type, string? line)
    {
        var w = Game();
        var analytics = w.Game.Analytics;
        // Armed once for three presses: a typed offer logs a single line and the flag ends
        // lowered. The None type lowers it too, but logs nothing. No video is loaded here, so the
        // click counts without a show.
        analytics.sendClickEvent = true;

        for (int press = 0; press < 3; press++) Door.UserOptToWatchAd(type, () => { });

        var clicks = log.Entries.Where(e => e.Message.Contains(" Clicked 1", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        if (line is null) Assert.Empty(clicks);
        else Assert.Equal(line, Assert.Single(clicks));
        Assert.False(analytics.sendClickEvent);
    }
}
