namespace Kiv.Engine.UI;

/// <summary>A component that takes pointer-enter events of its object (or of a child without a receiver of its own).</summary>
public interface IPointerEnterReceiver
{
    void OnPointerEnter(PointerEvent e);
}
