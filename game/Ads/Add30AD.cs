using Kerbside.Engine.Objects;

namespace Kerbside.Game.Ads;

/// <summary>Requests the "Show30s" placement each time more than <see cref="showTime"/> seconds of play (game time) have passed.</summary>
public sealed class Add30AD : Component
{
    public const string Placement = "Show30s";

    /// <summary>Seconds of play since the last request.</summary>
    public float addAD;

    public float showTime = 30f;

    protected override void Update()
    {
        addAD += Time.DeltaTime;
        if (addAD > showTime)
        {
            OpenAD.Instance.YSAD(Placement, false);
            addAD = 0f;
        }
    }
}
