namespace Skidspot.Engine.Tweening;

/// <summary>A single running tween (stub until the tweening library lands).</summary>
public class Tweener
{
    public Tweener SetEase(Ease ease) => this;
    public Tweener OnComplete(Action callback) => this;
}
