using System.Collections;
using Springbell.Engine;
using Springbell.Platform;

namespace Springbell.Game;

/// <summary>Shares a text with a picture through the device's share dialog: a capture of the screen or a given
/// texture, saved as a JPEG in the app's data folder first.</summary>
public class TesselNativeShare : SingletonMono<TesselNativeShare>
{
    const string CaptureFileName = "screencapture.jpg";
    const int JpegQuality = 90;

    static string Folder => Application.persistentDataPath + "/datas";

    public void ShareScreenShot(string title, string desc, string url) =>
        StartRoutine(ShareRoutine(title, desc, url, null));

    /// <summary>Shares the texture as the picture; without one, a capture of the screen.</summary>
    public void ShareTexture(string title, string desc, string url, Texture? texture)
    {
        if (texture == null) { ShareScreenShot(title, desc, url); return; }
        StartRoutine(ShareRoutine(title, desc, url, texture));
    }

    public void Share(string title, string desc, string url, string imagePath)
    {
        if (PlatformConfig.IsEditor) return;
        KXCoreUtils.SocialShare(title, desc, url, imagePath);
    }

    IEnumerator ShareRoutine(string title, string desc, string url, Texture? texture)
    {
        var folder = Folder;
        if (!Directory.Exists(folder))
        {
            Debug.Log("create temp screenshot directory");
            Directory.CreateDirectory(folder);
        }
        yield return WaitForEndOfFrame.Instance;
        var path = folder + "/" + CaptureFileName;
        var written = WritePicture(path, texture);
        yield return WaitForEndOfFrame.Instance;
        yield return new WaitForSecondsRealtime(0.2f);
        Share(title, desc, url, written ? path : "");
    }

    /// <summary>Writes the picture as a JPEG, replacing an older one; false (with a warning) when there is none.</summary>
    static bool WritePicture(string path, Texture? texture)
    {
        byte[]? jpeg;
        if (texture == null)
        {
            var shot = PlatformConfig.screenCapture?.Capture();
            jpeg = shot == null ? null : JpegEncoder.Encode(shot, JpegQuality);
            if (jpeg == null) Debug.LogWarning("The screen can't be captured here; sharing without a picture.");
        }
        else
        {
            jpeg = TextureAsJpeg(texture);
            if (jpeg == null) Debug.LogWarning($"The texture '{texture.name}' can't be read; sharing without a picture.");
        }
        if (jpeg == null) return false;
        try
        {
            File.WriteAllBytes(path, jpeg);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The picture to share couldn't be written to '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>A JPEG texture as it is; one of another format (a PNG) decoded and encoded again.</summary>
    static byte[]? TextureAsJpeg(Texture texture)
    {
        var bytes = texture.EncodedBytes;
        if (bytes == null && texture.Path != null)
        {
            try { bytes = File.ReadAllBytes(texture.Path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        if (bytes == null) return null;
        if (bytes.Length > 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF) return bytes;
        var pixels = ImageDecoder.Decode(bytes);
        return pixels == null ? null : JpegEncoder.Encode(pixels, JpegQuality);
    }
}
