using LiveWallpaper.Engine;
using LiveWallpaper.Engine.UI;

namespace LiveWallpaper.Host;

/// <summary>The loading screen's message: hidden at creation, shown with its text by <see cref="ShowMessage"/>.</summary>
public class LoadingManager : Component
{
    /// <summary>The label that shows the message; must be set.</summary>
    public TextLabel? messageField;

    protected override void OnCreated()
    {
        messageField?.SceneObject.SetActive(false);
    }

    /// <summary>Puts <paramref name="message"/> on the label and shows it.</summary>
    public void ShowMessage(string message)
    {
        if (messageField == null) return;
        messageField.Text = message;
        messageField.SceneObject.SetActive(true);
    }
}
