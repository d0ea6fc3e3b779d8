namespace Kiv.Engine.UI;

/// <summary>A component that takes pointer-down events of its object (or of a child without a receiver of its own).</summary>
public interface IPointerDownReceiver
{
    void OnPointerDown(PointerEvent e);
}
