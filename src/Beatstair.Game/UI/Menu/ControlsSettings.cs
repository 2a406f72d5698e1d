using System.Globalization;
using Beatstair.Engine;
using Beatstair.Engine.Input;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.Audio;
using Beatstair.Game.Config;
using Beatstair.Game.UI.Framework;

namespace Beatstair.Game.UI.Menu;

/// <summary>The settings a desktop player expects, on a screen of their own over the settings: the three
/// volumes (sliders 0-100, moved by the arrows too), the tap's two keys and two gamepad buttons (a press on a
/// slot listens for the next key or button; Escape gives up), and the frame-rate cap. Everything is stored at
/// once and applied when the game starts.</summary>
public sealed class ControlsSettings : Popup
{
    public const int Slots = 2;

    public SceneObject? m_content;
    public Slider? m_musicSlider;
    public Slider? m_effectsSlider;
    public Slider? m_previewsSlider;
    public Text? m_musicValue;
    public Text? m_effectsValue;
    public Text? m_previewsValue;
    public Button[] m_keyButtons = [];
    public Button[] m_padButtons = [];
    public Button? m_resetKeysButton;
    public Button? m_frameRateButton;
    public Button? m_closeButton;
    public SceneObject? m_listenPanel;
    public Text? m_listenText;

    private UIBase? m_openedOver;
    private int m_listenSlot = -1;
    private bool m_listenPad;
    private long m_listenFrame;

    /// <summary>A slot is waiting for its key: the keys are not the menus' then.</summary>
    public bool IsListening { get; private set; }

    protected override void OnStart()
    {
        Bind(m_musicSlider, v => SoundVolumes.Music = v, m_musicValue, SoundVolumes.Music);
        Bind(m_effectsSlider, v => SoundVolumes.Effects = v, m_effectsValue, SoundVolumes.Effects);
        Bind(m_previewsSlider, v => SoundVolumes.Previews = v, m_previewsValue, SoundVolumes.Previews);
        for (int i = 0; i < m_keyButtons.Length; i++)
        {
            int slot = i;
            m_keyButtons[i].OnClick.AddListener(() => Listen(slot, pad: false));
        }
        for (int i = 0; i < m_padButtons.Length; i++)
        {
            int slot = i;
            m_padButtons[i].OnClick.AddListener(() => Listen(slot, pad: true));
        }
        m_resetKeysButton?.OnClick.AddListener(ResetKeys);
        m_frameRateButton?.OnClick.AddListener(NextFrameRate);
        m_closeButton?.OnClick.AddListener(Back);
        ApplyStored();
    }

    /// <summary>Puts the stored bindings, volumes and cap into effect (at start, before the screen is opened).</summary>
    public void ApplyStored()
    {
        World.Require().Input.Bindings = ControlsPrefs.Bindings;
        SoundVolumes.ApplyAll();
        ApplyFrameRate();
        ShowBindings();
    }

    public override void Show()
    {
        m_openedOver = UIHandler.Instance.CurrentUI;
        UIHandler.Instance.CurrentUI = this;
        m_content?.SetActive(true);
        ShowBindings();
    }

    public override void Hide()
    {
        StopListening();
        m_content?.SetActive(false);
        if (ReferenceEquals(UIHandler.Instance.CurrentUI, this)) UIHandler.Instance.CurrentUI = m_openedOver;
    }

    /// <summary>The back key gives up listening, else closes the screen.</summary>
    public override void Back()
    {
        if (IsListening) StopListening();
        else Hide();
    }

    public void Listen(int slot, bool pad)
    {
        m_listenSlot = slot;
        m_listenPad = pad;
        m_listenFrame = Time.FrameCount;
        IsListening = true;
        m_listenPanel?.SetActive(true);
        if (m_listenText is not null)
            m_listenText.Value = pad
                ? $"Press a gamepad button for tap button {slot + 1}\n(Escape gives up)"
                : $"Press a key for tap key {slot + 1}\n(Escape gives up)";
    }

    protected override void OnUpdate()
    {
        // The press that opened the slot is not its key.
        if (!IsListening || Time.FrameCount == m_listenFrame) return;
        var input = World.Require().Input;
        if (m_listenPad)
        {
            var button = FirstPad(input);
            if (button != PadButton.None) Store(m_listenSlot, key: Key.None, button);
        }
        else
        {
            var key = FirstKey(input);
            if (key != Key.None) Store(m_listenSlot, key, PadButton.None);
        }
    }

    private void Store(int slot, Key key, PadButton button)
    {
        var now = ControlsPrefs.Bindings;
        var keys = Slotted(now.Keys, Key.None);
        var buttons = Slotted(now.Buttons, PadButton.None);
        if (key != Key.None) Put(keys, slot, key);
        if (button != PadButton.None) Put(buttons, slot, button);
        var bindings = new TapBindings(keys, buttons);
        ControlsPrefs.Bindings = bindings;
        World.Require().Input.Bindings = bindings;
        Log.Info($"Tap bound to {bindings}");
        StopListening();
        ShowBindings();
    }

    /// <summary>The first <see cref="Slots"/> entries, padded with nothing; the rest of a longer default list
    /// goes once a slot is bound.</summary>
    private static T[] Slotted<T>(IReadOnlyList<T> list, T none)
    {
        var slots = new T[Slots];
        for (int i = 0; i < Slots; i++) slots[i] = i < list.Count ? list[i] : none;
        return slots;
    }

    // A key already in the other slot moves here: one key never taps twice.
    private static void Put<T>(T[] slots, int slot, T value)
    {
        for (int i = 0; i < slots.Length; i++)
            if (EqualityComparer<T>.Default.Equals(slots[i], value)) slots[i] = default!;
        slots[slot] = value;
    }

    private static Key FirstKey(InputState input)
    {
        for (var k = Key.None + 1; k <= Key.RightControl; k++)
            if (k != Key.Escape && k != Key.Backspace && input.IsKeyPressed(k)) return k;
        return Key.None;
    }

    private static PadButton FirstPad(InputState input)
    {
        for (var b = PadButton.None + 1; b <= PadButton.Start; b++)
            if (b != PadButton.Back && input.IsPadPressed(b)) return b;
        return PadButton.None;
    }

    private void StopListening()
    {
        IsListening = false;
        m_listenSlot = -1;
        m_listenPanel?.SetActive(false);
    }

    public void ResetKeys()
    {
        ControlsPrefs.Bindings = TapBindings.Default;
        World.Require().Input.Bindings = TapBindings.Default;
        ShowBindings();
    }

    public void NextFrameRate()
    {
        var caps = ControlsPrefs.FrameRateCaps;
        int at = Array.IndexOf(caps, ControlsPrefs.FrameRateCap);
        ControlsPrefs.FrameRateCap = caps[(at + 1) % caps.Length];
        ApplyFrameRate();
    }

    private void ApplyFrameRate()
    {
        int cap = ControlsPrefs.FrameRateCap;
        World.Require().Application.TargetFrameRate = cap;
        SetLabel(m_frameRateButton, "Frame rate: " + ControlsPrefs.CapText(cap));
    }

    private void ShowBindings()
    {
        var bindings = World.Require().Input.Bindings;
        for (int i = 0; i < m_keyButtons.Length; i++)
            SetLabel(m_keyButtons[i], i < bindings.Keys.Count ? bindings.Keys[i].ToString() : "none");
        for (int i = 0; i < m_padButtons.Length; i++)
        {
            string text = i < bindings.Buttons.Count ? bindings.Buttons[i].ToString() : "none";
            // The default binds all four face buttons; the second slot says so.
            if (i == Slots - 1 && bindings.Buttons.Count > Slots) text += $" +{bindings.Buttons.Count - Slots}";
            SetLabel(m_padButtons[i], text);
        }
    }

    private static void SetLabel(Button? button, string text)
    {
        if (button?.SceneObject.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.Value = text;
    }

    private static void Bind(Slider? slider, Action<int> store, Text? value, int stored)
    {
        if (slider is null) return;
        slider.KeyStep = 5f;
        slider.SetValueWithoutNotify(stored);
        if (value is not null) value.Value = stored.ToString(CultureInfo.InvariantCulture);
        slider.OnValueChanged.AddListener(v =>
        {
            int whole = (int)MathF.Round(v);
            store(whole);
            if (value is not null) value.Value = whole.ToString(CultureInfo.InvariantCulture);
        });
    }

    protected override void OnDestroy() => IsListening = false;
}
