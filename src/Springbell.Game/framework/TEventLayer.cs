namespace Springbell.Game;

/// <summary>The layers event keys are grouped in; a key lives at layer × <see cref="maxEventCount"/> + key.</summary>
public class TEventLayer
{
    public const int maxEventCount = 65536;

    public enum LayerEnum
    {
        KERNEL_EVT = 0,
        UI_EVT = 1,
        AUDIO_EVT = 2,
        GAMEPLAY_EVT = 3,
        TESSEL_INTERNAL = 4,
    }
}
