/*
 * Measures that showing judgement texts on the in-game screen costs no managed memory once its
 * texts and strings have been created. The same play loop runs twice, first to warm up and then
 * between two readings of this thread's allocation counter.
 */
using Beatstair.Game.Tests.Support;
using System.Numerics;
using Beatstair.Game.UI.InGame;
using static Beatstair.Game.Tests.UI.ScreenWorld;

namespace Beatstair.Game.Tests.UI;

[Collection(AllocationCollection.Name)]
public class HudAllocationTests : IDisposable
{
    private readonly ScreenWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Judgement_texts_shown_several_times_a_second_allocate_nothing_once_warmed_up()
    {
        var hud = Screen<UIGame>();
        hud.Show();
        int combo = 0;

        // Every 12 frames bring one combo and one Great or Good, half a cycle apart. 600 frames
        // give 50 combos, more than the 30 different values, so the warm-up has met every combo
        // text.
        void Play(int frames)
        {
            for (int frame = 0; frame < frames; frame++)
            {
                if (frame % 12 == 0) hud.OnCombo(++combo % 30, new Vector3(frame % 5, 0f, 6f));
                if (frame % 12 == 6) hud.OnNormalTap(frame % 24 == 6 ? "Great" : "Good", new Vector3(0f, 0f, frame % 7));
                _w.Frames();
            }
        }

        Play(600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One text every 6 frames, each living about 186 frames, gives roughly 31 at a time; more
        // than 40 would mean that ended texts are not released.
        Assert.InRange(hud.LiveJudgementTexts, 1, 40);
    }
}
