/*
 * Applies progress to a tween's target; BaseTween passes exactly 1 at completion.
 */
namespace SilkolySmooth;

public interface ITween
{
    void UpdateTween(float t);
}
