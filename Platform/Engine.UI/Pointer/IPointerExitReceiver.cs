namespace Kiv.Engine.UI;

/// <summary>A component that takes pointer-exit events of its object (or of a child without a receiver of its own).</summary>
public interface IPointerExitReceiver
{
    void OnPointerExit(PointerEvent e);
}
