namespace Velkin.Game.UI;

public partial class Gamepad
{
    /// <summary>Raised when the hidden directional code is completed.</summary>
    public static event Action? OnTarvexSecretCodeCode;

    private readonly TarvexSecretCodeInput[] TarvexSecretCodeInputArray = CodeInputs();
    private int TarvexSecretCodeInputArrayNum;
    private bool bBlockTarvexSecretCodeInput;

    // A plain loop: the query over the code's characters compiled about ten methods of its own at the first pad.
    private static TarvexSecretCodeInput[] CodeInputs()
    {
        var inputs = new TarvexSecretCodeInput[SecretCode.Length];
        for (int i = 0; i < inputs.Length; i++) inputs[i] = (TarvexSecretCodeInput)(SecretCode[i] - '0');
        return inputs;
    }

    /// <summary>One step: each entry is a press beyond 0.5 and its release; a wrong direction starts again.</summary>
    private void ListenForSecretCode()
    {
        var expected = TarvexSecretCodeInputArray[TarvexSecretCodeInputArrayNum];
        if (IsSecretCodeDirectionDown(expected))
        {
            bBlockTarvexSecretCodeInput = true;
            return;
        }
        if (!bBlockTarvexSecretCodeInput)
        {
            for (var d = TarvexSecretCodeInput.UP; d <= TarvexSecretCodeInput.RIGHT; d++)
                if (d != expected && IsSecretCodeDirectionDown(d)) TarvexSecretCodeInputArrayNum = 0;
            return;
        }
        bBlockTarvexSecretCodeInput = false;
        if (++TarvexSecretCodeInputArrayNum < TarvexSecretCodeInputArray.Length) return;
        TarvexSecretCodeInputArrayNum = 0;
        OnTarvexSecretCodeCode?.Invoke();
    }

    /// <summary>Steps of the code entered so far.</summary>
    internal int secretCodeProgress => TarvexSecretCodeInputArrayNum;

    private static bool IsSecretCodeDirectionDown(TarvexSecretCodeInput direction) => direction switch
    {
        TarvexSecretCodeInput.UP => GetAxis(Axis.L_JOYSTICK_Y) > 0.5f || GetAxis(Axis.D_PAD_Y) > 0.5f,
        TarvexSecretCodeInput.DOWN => GetAxis(Axis.L_JOYSTICK_Y) < -0.5f || GetAxis(Axis.D_PAD_Y) < -0.5f,
        TarvexSecretCodeInput.LEFT => GetAxis(Axis.L_JOYSTICK_X) < -0.5f || GetAxis(Axis.D_PAD_X) < -0.5f,
        _ => GetAxis(Axis.L_JOYSTICK_X) > 0.5f || GetAxis(Axis.D_PAD_X) > 0.5f,
    };
}
