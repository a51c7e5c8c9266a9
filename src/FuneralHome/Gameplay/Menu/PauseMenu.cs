using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Quorvel.UI;
using Quorvel.Utils;

/// <summary>
/// Escape (or the gamepad's Start) opens the pause menu: time stops behind it and the game saves, as it does when
/// the window loses the focus. The menu resumes, switches music and effects and steps their volumes through the
/// stored audio preferences, and quits (which saves again). Escape, Start or the gamepad's B close it.
/// </summary>
public sealed class PauseMenu : Component
{
    public const float VolumeStep = 0.1f;

    /// <summary>The dimmer and panel; shown only while open.</summary>
    [Designer]
    public SceneObject? panel;

    [Designer]
    public MixerVolumeControl? volumes;

    [Designer]
    public Button? resumeButton;

    [Designer]
    public Button? quitButton;

    /// <summary>Steps the anti-aliasing (multisampling) through its settings; the window follows the stored setting.</summary>
    [Designer]
    public Button? multisamplingButton;

    [Designer]
    public Text? multisamplingLabel;

    [Designer]
    public VolumeRow music = new();

    [Designer]
    public VolumeRow effects = new();

    /// <summary>The line that says the music and effects switches have nothing to play on; shown only then.</summary>
    [Designer]
    public SceneObject? noSoundNote;

    private float timeScaleBefore = 1f;
    private bool isOpen;

    public bool IsOpen => isOpen;

    public void Open()
    {
        if (isOpen)
        {
            return;
        }
        isOpen = true;
        timeScaleBefore = Scene.Clock.TimeScale;
        Scene.Clock.TimeScale = 0f;
        panel?.SetActive(true);
        Refresh();
        Save();
    }

    public void Close()
    {
        if (!isOpen)
        {
            return;
        }
        isOpen = false;
        panel?.SetActive(false);
        Scene.Clock.TimeScale = timeScaleBefore;
        Scene.Preferences.Save();
    }

    /// <summary>Ends the game; the host's quit notifications save it.</summary>
    public void QuitGame()
    {
        Save();
        Scene.RequestQuit();
    }

    /// <summary>Next anti-aliasing setting (off, 2×, 4×, then off again), kept in the preferences.</summary>
    public void StepMultisampling()
    {
        var choices = Multisampling.Choices;
        int current = Multisampling.Stored(Scene) ?? choices[^1];
        int index = 0;
        while (index < choices.Count && choices[index] != current)
        {
            index++;
        }
        Multisampling.Store(Scene, choices[(index + 1) % choices.Count]);
        Refresh();
    }

    protected override void OnCreate()
    {
        panel?.SetActive(false);
        resumeButton?.OnClick.AddListener(Close);
        quitButton?.OnClick.AddListener(QuitGame);
        multisamplingButton?.OnClick.AddListener(StepMultisampling);
        if (volumes is not null)
        {
            music.Bind(volumes, SoundGroup.Music, VolumeStep, Refresh);
            effects.Bind(volumes, SoundGroup.Effects, VolumeStep, Refresh);
        }
        // The stored settings reach the mixer from the first frame, menu opened or not.
        volumes?.UpdateMixer();
    }

    protected override void OnFrameUpdate()
    {
        var input = Scene.Input;
        bool toggle = input.KeyPressed(Key.Escape) || input.GamepadButtonPressed(GamepadButton.Start);
        if (toggle)
        {
            if (isOpen)
            {
                Close();
            }
            else
            {
                Open();
            }
        }
        else if (isOpen && input.GamepadButtonPressed(GamepadButton.B))
        {
            Close();
        }
    }

    private void Refresh()
    {
        if (multisamplingLabel is not null)
        {
            int samples = Multisampling.Stored(Scene) ?? Multisampling.Choices[^1];
            multisamplingLabel.Content = samples == 0 ? "SMOOTH EDGES: OFF" : $"SMOOTH EDGES: {samples}×";
        }
        music.Show();
        effects.Show();
        noSoundNote?.SetActive(!Scene.Audio.Backend.IsAvailable);
    }

    private void Save()
    {
        Service<DataSaver>()?.SaveData();
        Scene.Preferences.Save();
    }
}
