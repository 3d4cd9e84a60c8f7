using System.Globalization;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Ui;

namespace PedalBridge.Game.runner;

/// <summary>A button that grants tokens; its second child's label shows how many.</summary>
public sealed class RewardButton : Component
{
    /// <summary>Tokens granted per press.</summary>
    public int rewardCount = 5;

    protected override void Start()
    {
        if (Transform.ChildCount > 1 && Transform.Children[1].GameObject.GetComponent<TextLabel>() is { } label)
        {
            label.Text = "+" + rewardCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void AddReward()
    {
        var scores = Scene.All<ScoreManager>();
        if (scores.Count > 0)
        {
            scores[0].IncrementToken(rewardCount);
        }
    }
}
