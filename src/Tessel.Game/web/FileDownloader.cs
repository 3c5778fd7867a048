using System.Collections;
using Engine;
using Engine.Platform;

namespace Framework.Web;

/// <summary>Downloads a document (the localization table, the user manual) into the persistent data folder.</summary>
public static class FileDownloader
{
    /// <summary>A step routine that fetches <paramref name="url"/> and keeps it as <paramref name="fileName"/>
    /// in the persistent data folder; start it on a component of the caller.</summary>
    /// <remarks>Failures are only logged. The file is replaced only by a complete download: the bytes go to a
    /// temporary file beside it that is renamed over it, so a failed or interrupted download leaves the earlier
    /// copy as it was. Downloads started together run independently.</remarks>
    public static IEnumerator DownloadFile(string url, string fileName, bool isOpenAfter)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        return Download(url, fileName, isOpenAfter);
    }

    static IEnumerator Download(string url, string fileName, bool isOpenAfter)
    {
        Debug.Log("Start Download:" + url);
        var request = HttpRequest.Get(url);
        // The manual may be large and the line slow: wait for the transfer as long as it takes.
        request.Timeout = 0;
        yield return request.Send();

        if (request.IsError)
        {
            Debug.Log(request.Error!);
            yield break;
        }

        var path = Application.PersistentDataPath + "/" + fileName;
        try
        {
            AtomicFile.Write(path, request.Bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"Cannot save the download as '{path}': {e.Message}");
            yield break;
        }
        Debug.Log("Downloaded:" + path);

        if (isOpenAfter) Application.OpenUrl(path);
    }
}
