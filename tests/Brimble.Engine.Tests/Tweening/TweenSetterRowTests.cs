using System.Globalization;
using System.Numerics;
using Brimble.Engine.Tweening;

namespace Brimble.Engine.Tests.Tweening;

/// <summary>
/// Float tweens through setters run from the manager's rows in steady play. Each case plays the
/// same tweens, callbacks and handle calls on two managers, one with the rows and one that keeps
/// every tween on its object (the plain path), and both must write the same values through the
/// same setters in the same order, and fire the same callbacks at the same places, frame by frame.
/// </summary>
public class TweenSetterRowTests
{
    /// <summary>One manager and everything its tweens did, in order: each setter call with its value, each callback.</summary>
    private sealed class Rig
    {
        public readonly TweenManager M;
        public readonly List<string> Log = [];
        public readonly float[] Values;
        public readonly Tween[] T = new Tween[9];

        public Rig(bool objectsOnly, int places)
        {
            M = new TweenManager { ObjectsOnly = objectsOnly };
            Values = new float[places];
        }

        public Tween To(int place, float end, float duration) =>
            M.To(() => Values[place], v =>
            {
                Values[place] = v;
                Log.Add(string.Create(CultureInfo.InvariantCulture, $"{place}={v:R}"));
            }, end, duration);

        public Action Note(string what) => () => Log.Add(what);

        /// <summary>A tween of a value of another type through a setter that logs every component exactly.</summary>
        public Tween ToValue(string kind, int place, float end, float duration)
        {
            void Write(params float[] parts) =>
                Log.Add(string.Create(CultureInfo.InvariantCulture, $"{place}={string.Join(',', parts.Select(p => p.ToString("R", CultureInfo.InvariantCulture)))}"));
            float s = Values[place];
            return kind switch
            {
                "vector2" => M.To(() => new Vector2(s, -s), v => Write(v.X, v.Y), new Vector2(end, 2f * end), duration),
                "vector3" => M.To(() => new Vector3(s, 1f, -s), v => Write(v.X, v.Y, v.Z), new Vector3(end, -end, 0.5f), duration),
                "vector4" => M.To(() => new Vector4(s, 1f, 2f, 3f), v => Write(v.X, v.Y, v.Z, v.W), new Vector4(end, 0f, -end, 1f), duration),
                "rotation" => M.To(() => Quaternion.Identity, v => Write(v.X, v.Y, v.Z, v.W),
                    Quaternion.CreateFromYawPitchRoll(end * 0.3f, 0.2f, -0.1f), duration),
                _ => M.To(() => new Color(0.1f, 0.2f, 0.3f, 1f), v => Write(v.R, v.G, v.B, v.A), new Color(end / 32f, 1f, 0f, 0.5f), duration),
            };
        }
    }

    /// <summary>Plays <paramref name="script"/> on both managers through uneven frames (scaled and real
    /// time apart) and compares what each frame did; returns the rows' most setter rows in a frame.</summary>
    private static (int MostRows, List<string> Log) PlayTwins(int places, int frames, Action<Rig> script, Action<Rig, int>? everyFrame = null,
        Func<TweenManager, int>? countRows = null)
    {
        countRows ??= m => m.SetterRows;
        var fast = new Rig(objectsOnly: false, places);
        var plain = new Rig(objectsOnly: true, places);
        script(fast);
        script(plain);
        var random = new Random(27);
        int most = 0;
        for (int frame = 0; frame < frames; frame++)
        {
            float dt = 0.004f + (float)random.NextDouble() * 0.03f;
            foreach (Rig r in new[] { fast, plain })
            {
                everyFrame?.Invoke(r, frame);
                r.Log.Add($"-- frame {frame}");
                r.M.Update(dt, dt * 1.5f);
            }
            Assert.Equal(plain.Log, fast.Log);
            Assert.Equal(plain.Values, fast.Values);
            Assert.Equal(plain.M.ActiveCount, fast.M.ActiveCount);
            Assert.Equal(0, countRows(plain.M));
            most = Math.Max(most, countRows(fast.M));
        }
        return (most, fast.Log);
    }

    public static TheoryData<float, int, LoopType, float, bool> Timings => new()
    {
        { 0f, 1, LoopType.Restart, 1f, false },
        { 0.3f, 1, LoopType.Restart, 1f, false },
        { 0f, 3, LoopType.Yoyo, 1f, false },
        { 0.45f, 4, LoopType.Yoyo, 0.7f, true },
        { 0.2f, 3, LoopType.Incremental, 1f, false },
        { 0f, -1, LoopType.Yoyo, 1.3f, false },
        { 0.1f, -1, LoopType.Incremental, 1f, true },
        { 0f, -1, LoopType.Restart, 2f, true },
        { 0.6f, 2, LoopType.Restart, 1f, true },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void Every_ease_with_delay_and_loops_writes_what_the_plain_path_writes(
        float delay, int loops, LoopType loopType, float timeScale, bool realTime)
    {
        Ease[] eases = Enum.GetValues<Ease>();
        // Beside each setter tween: one into an array and one kept on its object by a per-frame
        // callback, so the frame goes in and out of the rows' loops as the game's frames do.
        (int most, _) = PlayTwins(eases.Length, 320, r =>
        {
            var slots = new float[eases.Length];
            for (int i = 0; i < eases.Length; i++)
            {
                float duration = 0.3f + 0.05f * i;
                r.To(i, 1f + i, duration).SetEase(eases[i]).SetDelay(delay * (i % 3) / 2f).SetLoops(loops, loopType)
                    .SetTimeScale(timeScale).SetUpdate(realTime && i % 2 == 0)
                    .OnStart(r.Note($"start {i}")).OnStepComplete(i % 4 == 0 ? r.Note($"step {i}") : null)
                    .OnComplete(r.Note($"done {i}")).OnKill(r.Note($"killed {i}"));
                if (i % 5 == 0) r.M.To(slots, i, -1f, duration).SetLoops(loops, loopType);
                if (i % 7 == 0) r.M.To(slots, i, 3f, duration).OnUpdate(r.Note($"update {i}"));
            }
        });
        Assert.True(most >= eases.Length / 2, $"only {most} setter tweens ran from rows");
    }

    public static TheoryData<string, float, int, LoopType> ValueTimings()
    {
        var data = new TheoryData<string, float, int, LoopType>();
        foreach (string kind in new[] { "vector2", "vector3", "vector4", "rotation", "colour" })
        {
            data.Add(kind, 0f, 3, LoopType.Yoyo);
            data.Add(kind, 0.3f, -1, LoopType.Incremental);
            data.Add(kind, 0.2f, 2, LoopType.Restart);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ValueTimings))]
    public void Tweens_of_vectors_rotations_and_colours_write_what_the_plain_path_writes(string kind, float delay, int loops, LoopType loopType)
    {
        Ease[] eases = Enum.GetValues<Ease>();
        (int most, _) = PlayTwins(eases.Length, 240, r =>
        {
            for (int i = 0; i < eases.Length; i++)
            {
                // Float tweens between them: the frame goes from one kind of row to the other.
                if (i % 3 == 0) r.To(i, 2f, 0.5f).SetLoops(loops, loopType);
                r.ToValue(kind, i, 1f + i, 0.3f + 0.05f * i).SetEase(eases[i]).SetDelay(delay * (i % 2)).SetLoops(loops, loopType)
                    .SetTimeScale(i % 4 == 1 ? 1.7f : 1f).SetUpdate(i % 5 == 2)
                    .OnStepComplete(i % 4 == 0 ? r.Note($"step {i}") : null).OnComplete(r.Note($"done {i}"));
            }
        }, (r, frame) =>
        {
            // Kills and a close-up of the list while rows of other types run.
            if (frame == 80) r.M.KillAll(complete: loops > 0);
            if (frame == 81)
                for (int i = 0; i < 12; i++) r.ToValue(kind, i, -i, 0.4f).SetLoops(-1, LoopType.Yoyo).SetEase(eases[i]);
        }, countRows: m => m.ValueRowCount);
        Assert.True(most >= eases.Length / 2, $"only {most} {kind} tweens ran from rows");
    }

    [Fact]
    public void Setters_and_callbacks_that_kill_complete_pause_and_start_tweens_in_the_same_frame_act_as_on_the_plain_path()
    {
        (int most, List<string> log) = PlayTwins(9, 200, r =>
        {
            Tween[] t = r.T;
            var box = new object();
            t[0] = r.To(0, 5f, 2f).SetEase(Ease.Linear);
            // The setter of 1 kills 0 (already run this frame) and 2 (not yet run), completes 3 and
            // pauses 4 once it is half way; later it starts a new tween, which first moves next frame.
            t[1] = r.M.To(() => r.Values[1], v =>
            {
                r.Values[1] = v;
                r.Log.Add($"1={v:R}");
                if (v >= 2f && t[0].IsActive && t[2].IsActive)
                {
                    t[0].Kill();
                    t[2].Kill();
                    t[3].Complete();
                    t[4].Pause();
                }
                if (v >= 3f && !t[7].IsActive) t[7] = r.To(7, 9f, 0.5f).OnComplete(r.Note("done 7"));
            }, 4f, 1.5f);
            t[2] = r.To(2, 8f, 3f).OnKill(r.Note("killed 2"));
            t[3] = r.To(3, 6f, 3f).OnComplete(r.Note("done 3"));
            t[4] = r.To(4, 6f, 3f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutCubic);
            // 5 kills itself from its own setter; 6 kills by target from its OnComplete, itself
            // among them, and starts a tween of that target.
            t[5] = r.M.To(() => r.Values[5], v =>
            {
                r.Values[5] = v;
                r.Log.Add($"5={v:R}");
                if (v > 1f) t[5].Kill();
            }, 2f, 1f).OnKill(r.Note("killed 5"));
            t[6] = r.To(6, 2f, 0.8f).SetTarget(box).OnComplete(() =>
            {
                r.Log.Add("done 6");
                t[0] = r.To(0, -1f, 1f).SetTarget(box).SetLoops(-1, LoopType.Incremental);
                r.Log.Add($"killed by target {r.M.Kill(box)}");
                t[4].Play();
                t[0] = r.To(0, -1f, 1f).SetTarget(box).SetLoops(-1, LoopType.Incremental);
            });
            // 8 reads its own playhead from its setter every frame, and pauses itself past 1.
            t[8] = r.M.To(() => r.Values[8], v =>
            {
                r.Values[8] = v;
                r.Log.Add(string.Create(CultureInfo.InvariantCulture, $"8={v:R} at {t[8].Elapsed:R}"));
                if (v > 1f && t[8].IsPlaying) t[8].Pause();
            }, 3f, 2.5f).SetLoops(2, LoopType.Yoyo);
        }, (r, frame) =>
        {
            // Handle calls between frames on tweens running from rows.
            Tween[] t = r.T;
            if (frame == 60) t[8].Play();
            if (frame == 90) t[4].TimeScale = 2f;
            if (frame == 100) t[0].ChangeEndValue(-4f);
            if (frame == 110) t[4].Restart();
            if (frame == 130) t[4].Goto(1.2f, andPlay: true);
            if (frame == 150) t[0].Kill(complete: true);
        });
        Assert.True(most > 0, "no setter tween ran from a row");
        foreach (string happened in new[] { "killed 2", "done 3", "killed 5", "done 6", "killed by target 2", "done 7" })
            Assert.Contains(happened, log);
    }
}
