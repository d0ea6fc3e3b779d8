/*
 * Lists the platforms a world's settings can report, PC by default.
 */
namespace Kiv.Engine;

public enum RuntimePlatform
{
    PC,
    Android,
    IPhone,
    WebGL,
}
