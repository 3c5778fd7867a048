using Engine;

namespace Tessel.Game.Investigation;

/// <summary>The ooze of a stream test: one full stream from a single socket, or two half streams from two.</summary>
public sealed class BacteriaStream : Behaviour
{
    public GameObject? FullStream;
    public GameObject? HalfStream1;
    public GameObject? HalfStream2;

    /// <summary>Places the streams at the sockets; with none the effect is removed, with more than two nothing changes.</summary>
    public void SetStreamSockets(GameObject[] sockets)
    {
        ArgumentNullException.ThrowIfNull(sockets);
        switch (sockets.Length)
        {
            case 0:
                Destroy(GameObject);
                break;
            case 1:
                Show(FullStream, sockets[0]);
                HalfStream1?.SetActive(false);
                HalfStream2?.SetActive(false);
                break;
            case 2:
                FullStream?.SetActive(false);
                Show(HalfStream1, sockets[0]);
                Show(HalfStream2, sockets[1]);
                break;
        }
    }

    static void Show(GameObject? stream, GameObject socket)
    {
        if (stream is null) return;
        stream.SetActive(true);
        stream.Transform.Position = socket.Transform.Position;
    }
}
