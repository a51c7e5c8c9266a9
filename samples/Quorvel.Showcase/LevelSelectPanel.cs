/*
 * Runs the level menu's carousel, where the card at position i stands for the yard at index i in
 * the level storage. OnCreate connects the buttons: a card or an arrow calls Select, which scrolls
 * the carousel, and the play button starts whichever yard is centred. The carousel itself holds
 * the selection, so no second copy has to be kept in step. Refresh rewrites the card texts from
 * the records and has to be called from outside when they may have changed.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Quorvel;
using Quorvel.UI;

namespace Quorvel.Showcase;

/// <summary>One yard's card in the level carousel.</summary>
public sealed class LevelCard : Component
{
    [Designer]
    public Text? status;

    [Designer]
    public Image? face;

    [Designer]
    public Button? button;
}

/// <summary>The levels page: a snapping carousel of yard cards and a play button for the centred one.</summary>
public sealed class LevelSelectPanel : Component
{
    [Designer]
    public StateGameController? controller;

    [Designer]
    public ShowcaseRecords? records;

    [Designer]
    public MenuController? menu;

    [Designer]
    public CentralSnapScrollView? carousel;

    [Designer]
    public List<LevelCard> cards = [];

    [Designer]
    public Button? play;

    [Designer]
    public Button? previous;

    [Designer]
    public Button? next;

    /// <summary>Snaps the card of yard <paramref name="index"/> to the centre, the short way round.</summary>
    public void Select(int index)
    {
        if (index >= 0 && index < cards.Count && cards[index].GetComponent<UiRect>() is { } rect)
        {
            carousel?.ScrollToItem(rect);
        }
    }

    /// <summary>Closes the menu and plays the yard whose card is centred.</summary>
    public void PlaySelected()
    {
        if (controller?.LevelStorage is not { } storage || carousel is null || storage.levelAssets.Count == 0)
        {
            return;
        }
        // The clamp guards against more cards than levels, in which case the last level is played.
        // An empty list has to be ruled out above, because a clamp with an upper limit of -1
        // throws.
        var asset = storage.levelAssets[Math.Clamp(carousel.CurrentCentralIndex, 0, storage.levelAssets.Count - 1)];
        menu?.Close();
        controller.StartLevel(asset);
    }

    /// <summary>Writes each card's record and marks the yard that comes next.</summary>
    public void Refresh()
    {
        if (controller?.LevelStorage is not { } storage)
        {
            return;
        }
        int count = storage.levelAssets.Count;
        // The yard after the last achieved one, wrapping at the end: of five yards, 1 gives 2 and
        // 4 gives 0. With no yards it is -1, which matches no card and avoids a remainder by zero.
        int upNext = count == 0 ? -1 : (controller.playerAchievedLevel.Value + 1) % count;
        for (int i = 0; i < cards.Count; i++)
        {
            int wins = 0;
            float best = float.MaxValue;
            if (records is not null)
            {
                foreach (var run in records.Results)
                {
                    // Only real wins on this yard count; losses and sample runs affect neither the
                    // tally nor the best time.
                    if (run.YardIndex == i && run.Won && !run.IsSample)
                    {
                        wins++;
                        best = MathF.Min(best, run.Seconds);
                    }
                }
            }
            if (cards[i].status is { } status)
            {
                string record = wins == 0 ? "not cleared yet" : string.Create(CultureInfo.InvariantCulture, $"cleared {wins}x\nbest {best:0.0} s");
                status.Content = i == upNext ? "NEXT UP\n" + record : record;
            }
        }
    }

    protected override void OnCreate()
    {
        play?.OnClick.AddListener(PlaySelected);
        previous?.OnClick.AddListener(() => Select(Step(-1)));
        next?.OnClick.AddListener(() => Select(Step(1)));
        for (int i = 0; i < cards.Count; i++)
        {
            // Each listener needs its own copy, as the loop variable is shared and would equal the
            // card count by the time of a click.
            int index = i;
            cards[i].button?.OnClick.AddListener(() => Select(index));
        }
    }

    private int Step(int by)
    {
        int n = cards.Count;
        int current = carousel?.CurrentCentralIndex ?? 0;
        // Adding n after the first remainder handles steps below zero: with five cards, stepping
        // back from 0 gives -1, then 4. With no cards it returns 0, which Select ignores.
        return n == 0 ? 0 : (((current + by) % n) + n) % n;
    }
}
