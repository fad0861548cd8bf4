namespace Rattlejar.App.UI;

/// <summary>Cycles a sprite's colour through <see cref="colourGradient"/> once every <see cref="cycleLength"/> seconds of game time.</summary>
public sealed class ColourCycler : Component
{
    public Gradient colourGradient = Gradient.TwoColor(Color.White, Color.White);
    public float cycleLength = 1f;
    public SpriteRenderer? spriteToCycle;
    private float lifeTime;

    protected override void Update()
    {
        lifeTime += Time.DeltaTime;
        if (spriteToCycle is null || !(cycleLength > 0f)) return;
        spriteToCycle.Color = colourGradient.Evaluate(lifeTime % cycleLength / cycleLength);
    }
}
