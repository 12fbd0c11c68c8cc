using Matgo.Core;
using QRV;

namespace Matgo.Game.Platform;

/// <summary>
/// The main-thread wrapper of the platform client: connects, sends, pumps one event at a time and
/// hands it to the registered connection and answer handlers.
/// </summary>
public sealed class QRV_CLIENT_HELPER : WeakDelegateHolder
{
    public delegate void QRVEventCallBack(QRVEventType eType, IQRVEvent Event);
    public delegate void AnsCallBack(IAnswer ans);

    /// <summary>Makes the platform client on the first connect; the connection chain and tests set it.</summary>
    public static Func<IQRVClient> ClientFactory { get; set; } = QRVClient.CreateClient;

    static QRV_CLIENT_HELPER() => ProcessState.Register(() => ClientFactory = QRVClient.CreateClient);

    private IQRVClient? m_client;
    private readonly List<QRVEventCallBack> m_eventCallBack = new();
    private readonly Dictionary<AnsMessageType, List<AnsCallBack>> m_dicAnsCallBack = new();
    private bool isConnected;
    private readonly List<WeakDelegate> delegateList = new();

    public bool IsConnected => isConnected;
    public IQRVClient? Client => m_client;
    public int EventHandlerCount => m_eventCallBack.Count;
    public int HeldCount => delegateList.Count;

    public void delegateHolder(WeakDelegate target, bool isAdd)
    {
        if (isAdd) delegateList.Add(target);
        else delegateList.Remove(target);
    }

    public bool Connect(string strIP, int iPort)
    {
        m_client ??= ClientFactory();
        return m_client.Connect(strIP, iPort);
    }

    public bool Connect(string[] strIPs, int iPort)
    {
        m_client ??= ClientFactory();
        return m_client.Connect(strIPs, iPort);
    }

    public void Close()
    {
        var client = m_client;
        m_client = null;
        isConnected = false;
        if (client != null)
        {
            try { client.Close(false); }
            catch (Exception e) { AppLog.Exception(e, "platform client close"); }
            (client as IDisposable)?.Dispose();
        }
        m_eventCallBack.Clear();
        m_dicAnsCallBack.Clear();
    }

    /// <summary>Adds a connection event handler once (a second add of the same handler is ignored); null clears the list.</summary>
    public void SetCallBack(QRVEventCallBack? handler)
    {
        if (handler == null)
        {
            m_eventCallBack.Clear();
            return;
        }
        if (!m_eventCallBack.Contains(handler))
            m_eventCallBack.Add(handler);
    }

    public void Pause(double time) => m_client?.Pause(time);
    public void Resume() => m_client?.Resume();

    public bool Send(IRequest request) => m_client != null && m_client.Send(request);

    public void AddAnsCallBack(AnsMessageType eAnsType, AnsCallBack callBack)
    {
        if (!m_dicAnsCallBack.TryGetValue(eAnsType, out var list))
            m_dicAnsCallBack[eAnsType] = list = new List<AnsCallBack>();
        list.Remove(callBack);
        list.Add(callBack);
    }

    public void RemoveAnsCallBack(AnsMessageType eAnsType, AnsCallBack callBack)
    {
        if (!m_dicAnsCallBack.TryGetValue(eAnsType, out var list)) return;
        list.Remove(callBack);
        if (list.Count == 0) m_dicAnsCallBack.Remove(eAnsType);
    }

    public void RemoveAnsAllCallBack() => m_dicAnsCallBack.Clear();

    /// <summary>The last send or receive failure of this connection, or null.</summary>
    public string? LastError { get; private set; }

    /// <summary>Pops and dispatches at most one event.</summary>
    public void Pump()
    {
        var client = m_client;
        if (client == null) return;
        var e = client.PopEvent();
        if (e == null) return;
        switch (e.EventType)
        {
            case QRVEventType.Connected:
                isConnected = true;
                LastError = null;
                CallEventHandlers(e);
                break;
            case QRVEventType.ErrorRecv:
            case QRVEventType.ErrorSend:
                // Kept for the disconnect that usually follows, which carries no cause of its own.
                LastError = $"{e.EventType} {e.Error.code} {e.Error.msg}";
                AppLog.Warning("connection: " + LastError);
                break;
            case QRVEventType.Disconnected:
            case QRVEventType.ErrorConnect:
                isConnected = false;
                CallEventHandlers(e);
                break;
            case QRVEventType.RecvMessage:
                if (e.Message != null && m_dicAnsCallBack.TryGetValue(e.Message.MessageType, out var list))
                {
                    // A handler may add or remove handlers (a reset clears them all): call a copy.
                    foreach (var handler in list.ToArray())
                        handler(e.Message);
                }
                break;
        }
    }

    private void CallEventHandlers(IQRVEvent e)
    {
        // The disconnect handler resets the manager, which clears this list: call a copy.
        foreach (var handler in m_eventCallBack.ToArray())
            handler(e.EventType, e);
    }
}
