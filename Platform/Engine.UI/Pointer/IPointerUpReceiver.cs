namespace Kiv.Engine.UI;

/// <summary>A component that takes pointer-up events of its object (or of a child without a receiver of its own).</summary>
public interface IPointerUpReceiver
{
    void OnPointerUp(PointerEvent e);
}
