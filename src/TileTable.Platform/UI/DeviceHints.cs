namespace TileTable.Platform;

/// <summary>Shows the hints of whatever the player used last: <see cref="gamepad"/>'s while it was the gamepad,
/// <see cref="keyboardAndPointer"/>'s otherwise (either may be left out).</summary>
public sealed class DeviceHints : Component
{
    public GameObject? keyboardAndPointer, gamepad;

    protected internal override void OnEnable() => Follow();
    protected internal override void Update() => Follow();

    void Follow()
    {
        var pad = Input.LastDevice == InputDevice.GamePad;
        if (gamepad != null && gamepad.ActiveSelf != pad) gamepad.SetActive(pad);
        if (keyboardAndPointer != null && keyboardAndPointer.ActiveSelf == pad) keyboardAndPointer.SetActive(!pad);
    }
}
