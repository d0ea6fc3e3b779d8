namespace Kiv.Engine.UI;

/// <summary>A component that takes pointer-click events of its object (or of a child without a receiver of its own).</summary>
public interface IPointerClickReceiver
{
    void OnPointerClick(PointerEvent e);
}
