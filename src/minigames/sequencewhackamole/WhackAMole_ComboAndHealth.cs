using System.Globalization;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.UI;

namespace Marquee.MiniGames.SequenceWhackAMole;

/// <summary>The combo display: "x" and the multiplier, a pulse up or down when it changes, and the progress to the next level. Main thread only.</summary>
public class WhackAMole_ComboUI : Component
{
    public readonly int INCREASE_COMBO_HASH = Animator.StringToHash("Increase");
    public readonly int DECREASE_COMBO_HASH = Animator.StringToHash("Decrease");
    public Image? progressFillImage;
    public Animator? animator;
    public Text? comboLabel;
    public int currentCombo = 1;

    public void SetCombo(int combo)
    {
        bool grew = currentCombo < combo;
        currentCombo = combo;
        if (grew)
        {
            IncreasedCombo();
        }
        else
        {
            DecreasedCombo();
        }
    }

    public void IncreasedCombo()
    {
        animator?.SetTrigger(INCREASE_COMBO_HASH);
        ShowCombo();
    }

    public void DecreasedCombo()
    {
        animator?.SetTrigger(DECREASE_COMBO_HASH);
        ShowCombo();
    }

    public void SetProgress(float progress)
    {
        if (progressFillImage != null)
        {
            progressFillImage.FillAmount = progress;
        }
    }

    private void ShowCombo()
    {
        if (comboLabel != null)
        {
            comboLabel.Value = "x" + currentCombo.ToString(CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>
/// The health bar on a 0..1 scale: correct hits add, misses and bad hits take away; the fill (and, when
/// asked, the colour between empty and full) shows it, and every update that leaves it at 0 raises
/// <see cref="onZeroHealth"/>. Lifecycle: Start shows the starting health. Main thread only.
/// </summary>
public class WhackAMole_Health : Component
{
    public Image? fillImage;
    public bool changeColor;
    public float healthGainedFromHit;
    public float healthLossFromMiss;
    public float healthLossFromBad;
    public float startingHealth = 0.5f;
    public EventList onZeroHealth = new();
    public Color fullHealthColor = Color.White;
    public Color noHealthColor = Color.White;
    public float currentHealth;

    public void OnGoodHitable()
    {
        currentHealth += healthGainedFromHit;
        UpdateHealth();
    }

    public void OnHitableMissed()
    {
        currentHealth -= healthLossFromMiss;
        UpdateHealth();
    }

    public void OnBadHitable()
    {
        currentHealth -= healthLossFromBad;
        UpdateHealth();
    }

    public void UpdateHealth()
    {
        currentHealth = Math.Clamp(currentHealth, 0f, 1f);
        if (fillImage != null)
        {
            fillImage.FillAmount = currentHealth;
            if (changeColor)
            {
                Color a = noHealthColor;
                Color b = fullHealthColor;
                float h = currentHealth;
                fillImage.Color = new Color(a.R + ((b.R - a.R) * h), a.G + ((b.G - a.G) * h), a.B + ((b.B - a.B) * h), a.A + ((b.A - a.A) * h));
            }
        }

        if (currentHealth == 0f)
        {
            onZeroHealth.Invoke();
        }
    }

    protected override void Start()
    {
        currentHealth = startingHealth;
        UpdateHealth();
    }
}
