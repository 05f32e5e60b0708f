using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The busy label: "LOADING " with zero to three dots, one step a little over every 0.2 second.</summary>
public class TextAnimation : Component
{
    static readonly string[] Steps = ["LOADING ", "LOADING .", "LOADING ..", "LOADING ..."];

    /// <summary>The label it animates; the label on its own object when not set.</summary>
    public Label? text;
    /// <summary>Seconds between steps.</summary>
    public float FrameTime = 0.2f;
    float countTime;
    int index;

    internal int Index => index;

    protected override void Start()
    {
        text ??= GetComponent<Label>();
        index = 0;
        Show();
        countTime = FrameTime;
    }

    protected override void Update()
    {
        if (countTime >= 0)
        {
            countTime -= Time.DeltaTime;
            return;
        }
        countTime = FrameTime;
        if (index < 4) index++;
        else
        {
            index = 0;
            if (text is not null) text.Text = Steps[0];
        }
        Show();
    }

    // Step 4 keeps the three dots of step 3, so the full label stays for two steps.
    void Show()
    {
        if (text is not null && index < Steps.Length) text.Text = Steps[index];
    }
}
