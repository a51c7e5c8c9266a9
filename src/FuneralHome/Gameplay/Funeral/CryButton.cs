using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

/// <summary>
/// The hold-to-cry button of a funeral: its bar fills only while held, and it reports each start and stop of holding
/// and the moment the bar is full.
/// </summary>
public sealed class CryButton : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>
    /// For callers outside a scene: the one of the scene running this frame or hook, else of the one scene alive (see
    /// <see cref="Singleton{T}"/>). The game's components ask their own scene: <c>Service&lt;CryButton&gt;()</c>.
    /// </summary>
#pragma warning disable RS0030 // A static Instance is for outside callers; the game's own code asks its scene.
    public static CryButton? Instance
    {
        get => Singleton<CryButton>.Current;
        set => Singleton<CryButton>.Assign(value);
    }
#pragma warning restore RS0030

    public event Action OnCryingContinued = delegate { };

    public event Action OnCryingStopped = delegate { };

    public event Action OnCryingFinished = delegate { };

    [Designer]
    public Transform? cryProgressBar;

    [Designer]
    public Image? fill;

    [Designer]
    public float cryTime = 3f;

    [Designer]
    public float downScaleValue = 0.9f;

    private bool isCrying;
    private float secondsLeft;
    private bool isShown;

    public bool IsCrying => isCrying;

    /// <summary>Between <see cref="Show"/> and <see cref="Hide"/>: only then does a press count.</summary>
    public bool IsShown => isShown;

    protected override void OnCreate()
    {
        Instance = this;
        if (cryProgressBar is not null)
        {
            cryProgressBar.LocalScale = Vector3.Zero;
        }
        Transform.LocalScale = Vector3.Zero;
    }

    public void Show()
    {
        isShown = true;
        // Each funeral needs the full time, whatever a press before it left behind.
        secondsLeft = 0f;
        if (fill is not null)
        {
            fill.FillAmount = 0f;
        }
        cryProgressBar?.Scale(1f, 0.5f);
        Transform.Scale(1f, 0.5f);
    }

    public void Hide()
    {
        isShown = false;
        cryProgressBar?.Scale(0f, 0.5f).OnComplete(() =>
        {
            if (fill is not null)
            {
                fill.FillAmount = 0f;
            }
        });
        Transform.Scale(0f, 0.5f);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // A hidden or hiding button belongs to no funeral: a press on it must not start one.
        if (isCrying || !isShown)
        {
            return;
        }
        isCrying = true;
        Transform.LocalScale = new Vector3(downScaleValue);
        if (secondsLeft <= 0f)
        {
            secondsLeft = cryTime;
        }
        OnCryingContinued();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!isCrying)
        {
            return;
        }
        isCrying = false;
        Transform.LocalScale = Vector3.One;
        OnCryingStopped();
    }

    protected override void OnFrameUpdate()
    {
        if (!isCrying)
        {
            return;
        }
        secondsLeft -= Scene.Clock.DeltaTime;
        if (fill is not null)
        {
            fill.FillAmount = cryTime == 0f ? 0f : MathX.Clamp01((cryTime - secondsLeft) / cryTime);
        }
        if (secondsLeft <= 0f)
        {
            isCrying = false;
            Transform.LocalScale = Vector3.One;
            OnCryingFinished();
            Hide();
        }
    }
}
