using Engine;
using Engine.UI;

namespace Quorvel.UI;

/// <summary>
/// A row of tab buttons. A click asks the function given to <see cref="Init"/> whether the tab may change; if so
/// the clicked tab becomes active, only its background shows, and <see cref="TabIndexChanged"/> is raised.
/// </summary>
public class TabbarController : Component
{
    /// <summary>One tab: its button and the image shown only behind the active tab.</summary>
    public class TabButton
    {
        /// <summary>The tab's button.</summary>
        public Button? btn;
        /// <summary>The tab's background.</summary>
        public Image? bg;
    }

    /// <summary>The tabs in index order.</summary>
    [Designer]
    public List<TabButton> tabButtons = [];

    private Func<int, bool>? ChangeTabIndex;
    private int currentIndex;

    // Click listeners a copied controller inherited through its copied buttons; they belong to the original.
    private List<(Button Button, Action Listener)>? inheritedListeners;
    private readonly List<(Button Button, Action Listener)> ownListeners = [];

    /// <summary>Raised with the new index after the active tab has changed.</summary>
    public UiEvent<int> TabIndexChanged { get; private set; } = new();

    /// <summary>Called after every click with the clicked tab's index, whether or not the tab changed.</summary>
    public event Action<int> TabButtonClicked = static _ => { };

    /// <summary>The selected tab.</summary>
    public int CurrentIndex => currentIndex;

    /// <summary>Sets the function asked before every change; returning false refuses it.</summary>
    public void Init(Func<int, bool> changeTabIndex) => ChangeTabIndex = changeTabIndex;

    /// <summary>Selects the tab at <paramref name="newIndex"/> if the veto allows it; the same tab does nothing.</summary>
    public void ChangeTab(int newIndex)
    {
        if (newIndex == currentIndex || ChangeTabIndex is null || !ChangeTabIndex(newIndex))
        {
            return;
        }
        currentIndex = newIndex;
        UpdateActiveBtnBg(newIndex >= 0 && newIndex < tabButtons.Count ? tabButtons[newIndex] : null);
        TabIndexChanged.Invoke(currentIndex);
    }

    /// <summary>Shows the background of <paramref name="activeBtn"/> and hides every other tab's.</summary>
    public void UpdateActiveBtnBg(TabButton? activeBtn)
    {
        foreach (var tab in tabButtons)
        {
            tab.bg?.SceneObject.SetActive(tab == activeBtn);
        }
    }

    /// <summary>Wires the tab buttons.</summary>
    protected override void OnCreate()
    {
        if (inheritedListeners is not null)
        {
            foreach (var (button, listener) in inheritedListeners)
            {
                button.OnClick.RemoveListener(listener);
            }
            inheritedListeners = null;
        }
        foreach (var tab in tabButtons)
        {
            if (tab.btn is not { } button)
            {
                continue;
            }
            // The index is looked up at click time, so reordering the list later keeps clicks right.
            void Clicked()
            {
                int index = tabButtons.IndexOf(tab);
                ChangeTab(index);
                TabButtonClicked(index);
            }
            Action listener = Clicked;
            button.OnClick.AddListener(listener);
            ownListeners.Add((button, listener));
        }
    }

    /// <summary>Binds the copy's listeners to the copied objects.</summary>
    protected override void OnCopied(Component source, CopyMap map)
    {
        var original = (TabbarController)source;
        TabIndexChanged.CopyListenersFrom(original.TabIndexChanged, map);
        // The entries are plain records: give the copy its own, pointing at the copied buttons and images.
        tabButtons = new List<TabButton>(original.tabButtons.Count);
        foreach (var tab in original.tabButtons)
        {
            tabButtons.Add(new TabButton { btn = map.Redirect(tab.btn), bg = map.Redirect(tab.bg) });
        }
        // Copied buttons take over their click listeners, including the original controller's; those are
        // removed at creation, once the buttons' own copying is done.
        foreach (var (button, listener) in original.ownListeners)
        {
            var copiedButton = map.Redirect(button);
            if (!ReferenceEquals(copiedButton, button))
            {
                (inheritedListeners ??= []).Add((copiedButton, listener));
            }
        }
    }
}
