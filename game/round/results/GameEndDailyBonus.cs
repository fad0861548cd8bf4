using Rattlejar.App.UI;

namespace Rattlejar.Round;

/// <summary>
/// The daily run's character bonus on the results screen (inactive until used): it counts up to the bonus, flies
/// into the score and adds itself there. The fly is a fixed, code-driven animation of <see cref="flyTime"/> seconds
/// that raises <see cref="OnScoreFinishedAnim"/> at its end.
/// </summary>
public sealed class GameEndDailyBonus : Component
{
    public ScoreResultsScreen? scoreResultsScreen;
    public UIText? scoreText;

    /// <summary>Seconds of the count-up before the bonus flies.</summary>
    public float timeBeforeScoreFly = 0.8f;

    /// <summary>Seconds of the flight into the score.</summary>
    public float flyTime = 0.35f;

    public int showingBonusScore;

    private float _t = -1f, _fly = -1f;
    private int _target, _shown = -1;
    private Vector3 _home;

    /// <summary>Shows the bonus and starts its count-up.</summary>
    public void ShowDailyBonus(int scoreAmount)
    {
        GameObject.SetActive(true);
        showingBonusScore = scoreAmount;
        _home = Transform.LocalPosition;
        DoScoreTextFill(scoreAmount);
    }

    public void DoScoreTextFill(int targetScore)
    {
        _target = targetScore;
        _t = 0f;
        _shown = -1;
        Show(0);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (_t >= 0f)
        {
            if (_t >= 1f)
            {
                Show(_target);
                _t = -1f;
                _fly = 0f;
            }
            else
            {
                Show((int)(_t * _target));
                _t += dt / MathF.Max(0.0001f, timeBeforeScoreFly);
            }
            return;
        }
        if (_fly < 0f) return;
        _fly += dt / MathF.Max(0.0001f, flyTime);
        var to = scoreResultsScreen?.scoreText?.Transform;
        if (to is not null && Transform.Parent is { } parent)
        {
            var target = parent.InverseTransformPoint(to.Position);
            Transform.LocalPosition = Vector3.Lerp(_home, target, MathF.Min(1f, _fly));
        }
        if (_fly >= 1f)
        {
            _fly = -1f;
            OnScoreFinishedAnim();
        }
    }

    private void Show(int value)
    {
        if (value == _shown || scoreText is null) return;
        _shown = value;
        scoreText.Text = "+" + DisplayUtils.FormatBigNumber(value);
    }

    /// <summary>The end of the flight: the bonus goes into the score shown and the counter goes away.</summary>
    public void OnScoreFinishedAnim()
    {
        scoreResultsScreen?.AddBonusScore(showingBonusScore);
        Transform.LocalPosition = _home;
        GameObject.SetActive(false);
    }
}
