/*
 * Adds the presenters, a game-over screen, sounds and a win effect to a FlowScene, so tests can
 * follow one outcome through the whole game. A finished level changes the controller's state, the
 * presenters react to that, and a click on a button leads back to the controller to load the next
 * level. Tests call Begin once, then Finish and a button click for each round. What happened is
 * read from the Analytics and ScreenEvents lists and from the properties on the screen, sounds and
 * particles.
 */
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Quorvel.Analytics;
using Quorvel.Template;
using Quorvel.UI;

namespace Quorvel.Tests.Template;

/// <summary>
/// The whole template wired as a game scene would wire it: controller and presenters on one object, a fading
/// game-over screen with its buttons, sounds, a win effect and, if asked, an analytics manager.
/// </summary>
internal sealed class PresentedFlow : IDisposable
{
    public PresentedFlow(bool withAnalytics = true)
    {
        Flow = new FlowScene();
        var scene = Flow.Scene;
        if (withAnalytics)
        {
            var analytics = scene.CreateObject("Analytics");
            // The service writes into this object's own list. Property initializers run before the
            // constructor body, so that list already exists here.
            var service = analytics.AddComponent<RecordingAnalytics>(s => s.Received = Analytics);
            analytics.AddComponent<AnalyticsManager>(m => m.Services = [service]);
        }

        var screen = scene.CreateObject("GameOver");
        UiRect.Of(screen);
        var group = screen.AddComponent<CanvasGroup>();
        var panel = scene.CreateObject("GameOverPanel", screen.Transform);
        var panelRect = UiRect.Of(panel);
        ReplayButton = ButtonUnder(panel, "Replay");
        NextButton = ButtonUnder(panel, "Next");
        var title = scene.CreateObject("Title", panel.Transform).AddComponent<Text>();
        // The visibility component sits on the screen's root next to the CanvasGroup it fades,
        // while the container is the child panel.
        Visibility = screen.AddComponent<CanvasGroupVisibility>(v =>
        {
            v._CanvasGroup = group;
            v._Container = panelRect;
        });
        // The end of a show is not recorded, so a full show and hide reads "show", "hide",
        // "hidden".
        Visibility.GetOnStartShowEvent().Subscribe(() => ScreenEvents.Add("show"));
        Visibility.GetOnStartHideEvent().Subscribe(() => ScreenEvents.Add("hide"));
        Visibility.GetOnEndHideEvent().Subscribe(() => ScreenEvents.Add("hidden"));
        GameOver = screen.AddComponent<GameOverUI>(g =>
        {
            g.replayButton = ReplayButton;
            g.nextButton = NextButton;
            g.title = title;
        });
        var stateUI = scene.CreateObject("StateUI").AddComponent<StateUIController>(c => c.gameOverUI = GameOver);

        WinSound = SoundSource("Win");
        LoseSound = SoundSource("Lose");
        WinParticle = scene.CreateObject("WinEffect").AddComponent<ParticleSystem>();

        var game = Flow.ControllerObject;
        // No controller is assigned to the presenters: the manager finds the one on its own
        // object, which is why they are added to ControllerObject.
        Manager = game.AddComponent<StateBasedGameLoopManager>(m => m.stateUI = stateUI);
        game.AddComponent<StateBasedAnalyticsEmitter>();
        Sound = game.AddComponent<StateBasedLevelEndSoundFX>(s =>
        {
            s.winSound = WinSound;
            s.loseSound = LoseSound;
        });
        game.AddComponent<StateBasedWinParticleController>(p => p.winParticle = WinParticle);
    }

    public FlowScene Flow { get; }

    public StateGameController Controller => Flow.Controller;

    public StateBasedGameLoopManager Manager { get; }

    public StateBasedLevelEndSoundFX Sound { get; }

    public CanvasGroupVisibility Visibility { get; }

    public GameOverUI GameOver { get; }

    public Button ReplayButton { get; }

    public Button NextButton { get; }

    public AudioSource WinSound { get; }

    public AudioSource LoseSound { get; }

    public ParticleSystem WinParticle { get; }

    /// <summary>Generic analytics events as "name index".</summary>
    public List<string> Analytics { get; } = [];

    /// <summary>Start and end events of the game-over screen's fades.</summary>
    public List<string> ScreenEvents { get; } = [];

    /// <summary>
    /// True only at full opacity, so it is false during a fade in either direction.
    /// </summary>
    public bool ScreenShown => Visibility._CanvasGroup!.Alpha == 1f;

    /// <summary>
    /// Reads the button's own active flag, so it tells whether the button is offered and not
    /// whether the screen can be seen.
    /// </summary>
    public bool ReplayOffered => ReplayButton.SceneObject.ActiveSelf;

    public bool NextOffered => NextButton.SceneObject.ActiveSelf;

    /// <summary>Runs the frames that load the first level; the manager starts it before the first frame.</summary>
    public void Begin() => Flow.Step(2);

    /// <summary>Ends the current level and lets the screen finish its fade.</summary>
    public void Finish(bool won)
    {
        Flow.Finish(won);
        // 40 frames at 1/60 second are about 0.67 seconds, which must be longer than the screen's
        // fade. If the fade is made longer, raise this and the matching steps in the tests.
        Flow.Step(40);
    }

    public void Dispose() => Flow.Dispose();

    private AudioSource SoundSource(string name)
    {
        // The clip has to outlast the 41 frames of Finish, about 0.68 seconds, or IsPlaying would
        // be false again before a test reads it.
        var clip = new AudioClip(name, new float[2 * AudioClip.DefaultSampleRate]);
        return Flow.Scene.CreateObject(name + "Sound").AddComponent<AudioSource>(a => a.Clip = clip);
    }

    private static Button ButtonUnder(SceneObject parent, string name)
    {
        var o = parent.Scene.CreateObject(name, parent.Transform);
        UiRect.Of(o);
        return o.AddComponent<Button>();
    }
}

/// <summary>
/// Turns each generic event into one line such as "level_started 0". An event without a
/// "level_index" entry makes the lookup throw.
/// </summary>
internal sealed class RecordingAnalytics : AnalyticsService
{
    public List<string> Received { get; set; } = [];

    public override void SendEventLog(string eventKey, Dictionary<string, object> additionData) =>
        Received.Add($"{eventKey} {additionData["level_index"]}");
}
