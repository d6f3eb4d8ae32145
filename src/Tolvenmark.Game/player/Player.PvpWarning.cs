namespace Tolvenmark.Game.Player;

using Tolvenmark.Engine.Rendering;

// The player's five-second warning line.
public sealed partial class Player
{
    /// <summary>Seconds a warning line stays up.</summary>
    public const float TempMessageSeconds = 5;

    /// <summary>
    /// Shows the message in red in the warning line for five seconds. Each call hides the line
    /// five seconds after its own start; a later call's text replaces an earlier one's.
    /// </summary>
    public void ShowTempMessage(string message)
    {
        if (tmpMsg != null)
        {
            tmpMsg.text = message;
            tmpMsg.color = Color.red;
        }
        textPanel?.SetActive(true);
        Invoke(() =>
        {
            if (tmpMsg != null) tmpMsg.text = "";
            textPanel?.SetActive(false);
        }, TempMessageSeconds);
    }
}
