using Engine;
using Engine.UI;
using Quorvel;
using Quorvel.UI;

namespace Quorvel.Showcase;

/// <summary>
/// The sliding menu: opening it pauses the yard being played and slides the panel in; its tab bar pages through
/// levels, results and sound, one slide at a time. Closing slides it out and resumes play.
/// </summary>
public sealed class MenuController : Component
{
    [Designer]
    public StateGameController? controller;

    [Designer]
    public RectTransformTween? slide;

    [Designer]
    public Button? openButton;

    [Designer]
    public Button? closeButton;

    /// <summary>Dims the yard behind the open menu; a tap on it closes the menu.</summary>
    [Designer]
    public Button? backdrop;

    [Designer]
    public TabbarController? tabbar;

    [Designer]
    public Tabview? tabview;

    [Designer]
    public List<MainTabUnit> tabUnits = [];

    [Designer]
    public LevelSelectPanel? levels;

    [Designer]
    public SoundSettingsPanel? sound;

    [Designer]
    public float tabAnimationSeconds = 0.15f;

    private bool pausedByMenu;

    public bool IsOpen { get; private set; }

    public void Open()
    {
        if (IsOpen)
        {
            return;
        }
        IsOpen = true;
        backdrop?.SceneObject.SetActive(true);
        pausedByMenu = controller is { CurrentState: StateGameController.State.Playing };
        if (pausedByMenu)
        {
            controller!.Pause();
        }
        levels?.Refresh();
        sound?.Refresh();
        slide?.Show();
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        IsOpen = false;
        slide?.Hide();
        if (pausedByMenu)
        {
            pausedByMenu = false;
            controller?.Resume();
        }
    }

    /// <summary>Asks the tab bar for a tab, as a click on it would.</summary>
    public void ShowTab(int index) => tabbar?.ChangeTab(index);

    protected override void OnCreate()
    {
        openButton?.OnClick.AddListener(Open);
        closeButton?.OnClick.AddListener(Close);
        backdrop?.OnClick.AddListener(Close);
        backdrop?.SceneObject.SetActive(false);
        slide?.GetOnEndHideEvent().Subscribe(HandleHidden);
        if (tabbar is not null)
        {
            tabbar.Init(CanChangeTab);
            tabbar.TabIndexChanged.AddListener(HandleTabChanged);
            if (tabbar.tabButtons.Count > 0)
            {
                tabbar.UpdateActiveBtnBg(tabbar.tabButtons[0]);
            }
        }
        for (int i = 0; i < tabUnits.Count; i++)
        {
            tabUnits[i].ChangeStateImmediately(i == 0);
        }
    }

    // One page slide at a time: a tab asked for mid-slide is refused and the bar keeps the current tab.
    private bool CanChangeTab(int index)
    {
        if (tabview is null || tabview.AnimatonIsRunning)
        {
            return false;
        }
        tabview.ChangeTab(index);
        return true;
    }

    private void HandleTabChanged(int index)
    {
        for (int i = 0; i < tabUnits.Count; i++)
        {
            tabUnits[i].ChangeState(i == index, tabAnimationSeconds);
        }
    }

    private void HandleHidden()
    {
        if (!IsOpen)
        {
            backdrop?.SceneObject.SetActive(false);
        }
    }
}
