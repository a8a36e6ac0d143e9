using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.Tweening;

/// <summary>Anything with a colour (images, texts); implementing it brings DOFade and DOColor.</summary>
public interface IColorTarget
{
    Color color { get; set; }
}

/// <summary>Anything with a fill amount (filled images); implementing it brings DOFillAmount.</summary>
public interface IFillTarget
{
    float fillAmount { get; set; }
}
