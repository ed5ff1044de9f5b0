using TileTable.Platform;

namespace MainMenu;

/// <summary>The quiet line over the settings' sound switches that says there is no sound device, so the game
/// plays silent; shown only then, and looked at again each time the settings open.</summary>
public sealed class SoundDeviceNote : Component
{
    public GameObject? line;

    protected override void OnEnable() => line?.SetActive(Audio.Backend.DeviceMissing);
}
