using System.Globalization;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.MiniGames.Levels;

/// <summary>
/// The level chooser: a whole-number slider from 1 over all levels. The unlocked part of the track is
/// filled; dragging onto a locked level shows the lock and the locked stretch instead of the number, and
/// letting go snaps back to the newest unlocked level, so a locked level can be looked at but never
/// chosen. With only the first level unlocked the chooser is hidden. Lives on the slider's object; set up
/// by <see cref="LevelController.Setup"/>. Main thread only.
/// </summary>
public class LevelSlider : Component
{
    /// <summary>Events raised for the levels from <see cref="MinLevel"/> to <see cref="MaxLevel"/>, both included.</summary>
    public sealed class LevelChangedEvent
    {
        public int MinLevel;
        public int MaxLevel;
        public EventList OnChangedLevel = new();

        public bool Contains(int level) => level >= MinLevel && level <= MaxLevel;
    }

    public Text? LevelLabel;
    public RectTransform? LevelAvailableFill;
    public RectTransform? LevelUnavailableFill;
    public SceneObject? Lock;
    public LevelChangedEvent[] LevelChangedEvents = [];

    private Slider? slider;
    private float sliderLenght;
    private float sliderStep;
    private int maxLevel;
    private int unlockedLevel;
    private int selectedLevel = 1;
    private bool subscribed;

    public void Setup(int selected, int unlocked, int max)
    {
        selectedLevel = selected;
        unlockedLevel = unlocked;
        maxLevel = max;
        RaiseChanged(selected);
        if (unlocked <= 1)
        {
            // Nothing to choose yet.
            Object.SetActive(false);
            return;
        }

        slider ??= GetComponent<Slider>();
        Lock?.SetActive(false);
        if (slider != null)
        {
            slider.MaxValue = max;
            slider.SetValueWithoutNotify(selected);
        }

        SetLabel(selected);
        LevelUnavailableFill?.Object.SetActive(false);
        sliderLenght = (Transform as RectTransform)?.Rect.Width ?? 0f;
        sliderStep = max > 1 ? sliderLenght / (max - 1) : 0f;
        if (LevelAvailableFill != null)
        {
            Place(LevelAvailableFill, 0f, sliderStep * (unlocked - 1));
        }

        if (slider != null && !subscribed)
        {
            slider.OnValueChanged.AddListener(_ => OnValueChanged());
            subscribed = true;
        }
    }

    /// <summary>On every change of the slider value: the lock and locked stretch beyond the unlocked levels, the number otherwise.</summary>
    public void OnValueChanged()
    {
        int v = (int)MathF.Round(slider?.Value ?? selectedLevel);
        if (v > unlockedLevel)
        {
            Lock?.SetActive(true);
            LevelLabel?.Object.SetActive(false);
            if (LevelUnavailableFill != null)
            {
                LevelUnavailableFill.Object.SetActive(true);
                Place(LevelUnavailableFill, sliderStep * (unlockedLevel - 1), sliderStep * (v - 1));
            }
        }
        else
        {
            Lock?.SetActive(false);
            LevelLabel?.Object.SetActive(true);
            LevelUnavailableFill?.Object.SetActive(false);
        }

        SetLabel(v);
        RaiseChanged(v);
    }

    /// <summary>The end of the player's drag: a locked level snaps back to the newest unlocked one, which becomes the choice.</summary>
    public void SelectLevel()
    {
        if (slider != null && slider.Value > unlockedLevel)
        {
            slider.Value = unlockedLevel;
        }

        LevelLabel?.Object.SetActive(true);
        selectedLevel = Math.Clamp((int)MathF.Round(slider?.Value ?? selectedLevel), 1, Math.Max(1, unlockedLevel));
        SetLabel(selectedLevel);
    }

    public int SelectedLevel() => selectedLevel;

    /// <summary>Stretches a fill over the track between two distances from its left end.</summary>
    private void Place(RectTransform fill, float left, float right)
    {
        fill.OffsetMin = new Vector2(left, fill.OffsetMin.Y);
        fill.OffsetMax = new Vector2(right - sliderLenght, fill.OffsetMax.Y);
    }

    private void SetLabel(int level)
    {
        if (LevelLabel != null)
        {
            LevelLabel.Value = level.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void RaiseChanged(int level)
    {
        foreach (LevelChangedEvent e in LevelChangedEvents)
        {
            if (e.Contains(level))
            {
                e.OnChangedLevel.Invoke();
            }
        }
    }
}
