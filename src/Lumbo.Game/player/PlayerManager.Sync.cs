using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.State;

namespace Lumbo.Game.Player;

// The sync driver: when the change log goes to the server, the answer's merge, and the lost-connection watch.
public sealed partial class PlayerManager
{
    /// <summary>The sync request in flight, or null.</summary>
    public APIRequest? syncRquest;

    /// <summary>The sync in flight was cleared away with every other request; the next tick may send again.</summary>
    public void ForgetSyncRequest() => syncRquest = null;

    /// <summary>A sync was asked for while one was in flight; it goes out when the answer arrives.</summary>
    public bool waitSync;

    /// <summary>The watch already opened the lost-connection screen in this run.</summary>
    public bool LostConnectCacheOp;

    public long lastStateMachineSyncTime;
    public long lastStateMachineChangeTime;
    public int lastStateMachineChangeIndex;

    private ScheduledCall? syncMonitor;

    /// <summary>Play not yet acknowledged, kept on disk so that a killed game delivers it at the next login.</summary>
    internal readonly PendingPlay pendingPlay = new();

    /// <summary>Sends the change log now; <paramref name="back"/> runs after a successful merge.</summary>
    public void SyncStateToServer(Action? back)
    {
        var machine = mStateMachine;
        if (machine == null)
        {
            Debuger.Log(">>>>>调用同步方法，但是没有状态机，不予同步");
            syncRquest = null;
            return;
        }

        // Sections closed while an earlier sync was on its way count as changes too: they go out now.
        if (!machine.mStateChange.HasChange() && machine.mLastChanges.Count == 0)
        {
            Debuger.Log(">>>>>调用同步方法，但是没有改变，不予同步");
            syncRquest = null;
            return;
        }

        machine.NextSection();
        var joined = machine.JoinStageChangeShot();
        var money = machine.JoinMoneyChangeShot();
        var chips = machine.JoinChipsChangeShot();
        var api = APIManager.Shared();
        if (syncRquest != null)
        {
            waitSync = true;
            if (joined.HasChange())
            {
                api.CacheShot(joined, money, chips, true);
            }

            Debuger.Log(">>>>>调用同步方法，但是正在同步，等待上次同步完成");
            return;
        }

        Debuger.Log(">>>>>发出同步请求");
        waitSync = false;
        lastStateMachineSyncTime = api.GetServerTime();
        var request = api.SyncState(joined, money, chips);
        syncRquest = request;
        if (request == null)
        {
            return;
        }

        request.AddSuccessedHandlerObject(data => OnSyncAnswer(request, machine, data, back));
        request.AddFailedHandler((_, _, _) => OnSyncFailed(request));
        if (!api.GetLoginSuccess())
        {
            Debuger.Log(">>>>>用户不在线，但是还在同步，清除掉同步消息");
            syncRquest = null;
        }
    }

    /// <summary>Once a second: sync after 5 quiet seconds, after 30 seconds of play, or when a queue is half used.</summary>
    public void StateMachineMonitor()
    {
        var machine = mStateMachine;
        if (machine == null)
        {
            return;
        }

        var now = APIManager.Shared().GetServerTime();
        if (!machine.mStateChange.HasChange())
        {
            lastStateMachineSyncTime = now;
            return;
        }

        if (lastStateMachineSyncTime + 30 < now)
        {
            Debuger.Log(">>>>>有改变，且与上次同步时间大于30s，开始同步");
            SyncStateToServer(null);
            return;
        }

        if (machine.NeedSync())
        {
            Debuger.Log(">>>>>有改变，有队列快要用完了，开始同步");
            SyncStateToServer(null);
            return;
        }

        var counter = machine.mStateChange.GetChangeIndex();
        if (lastStateMachineChangeIndex < counter)
        {
            lastStateMachineChangeIndex = counter;
            lastStateMachineChangeTime = now;
            return;
        }

        if (lastStateMachineChangeTime + 5 >= now)
        {
            return;
        }

        Debuger.Log(">>>>>有改变，且与上次同步时间大于5s，开始同步");
        SyncStateToServer(null);
    }

    /// <summary>
    /// Closes the open section and stores every change the server has not acknowledged, so that a login that
    /// replaces the board delivers them.
    /// </summary>
    public void StorePendingChanges()
    {
        var machine = mStateMachine;
        if (machine == null)
        {
            return;
        }

        machine.NextSection();
        StoreRemainingPending();
    }

    /// <summary>
    /// Called when the app returns to the foreground. The stored body is cleared only when no change is waiting
    /// for the server: clearing it while a sync is on its way would lose those changes if the app died next.
    /// </summary>
    public void ClearStateCacheIfSettled()
    {
        if (mStateMachine is { mLastChanges.Count: > 0 } || syncRquest != null)
        {
            return;
        }

        PlayerData.SetStateCache(string.Empty);
    }

    /// <summary>Stores the body of the sections still pending after a merge (the merge clears the stored body).</summary>
    internal void StoreRemainingPending()
    {
        var machine = mStateMachine;
        if (machine == null || machine.mLastChanges.Count == 0)
        {
            return;
        }

        var joined = machine.JoinStageChangeShot();
        APIManager.Shared().CacheShot(joined, machine.JoinMoneyChangeShot(), machine.JoinChipsChangeShot(), joined.HasChange());
    }

    private void RestartSyncMonitor()
    {
        syncMonitor?.Cancel();
        syncMonitor = InvokeRepeating(StateMachineMonitor, 1f, 1f);
    }

    private void OnSyncAnswer(APIRequest request, StateMachine machine, object? answer, Action? back)
    {
        Debuger.Log(">>>>>完成同步请求");
        if (syncRquest == request)
        {
            syncRquest = null;
        }

        if (answer is SyncData { game_info: not null } data)
        {
            if (machine != mStateMachine)
            {
                // The board was replaced by a login while this answer was on its way; the login's board is newer.
                Debuger.Log(">>>>>同步返回时状态机已更换, 忽略");
            }
            else
            {
                machine.SyncSuccess(data.game_info, data.daily_video_times);
                StoreRemainingPending();
                SetBalance(data.balance);
                back?.Invoke();
            }
        }
        else
        {
            Debuger.Log("同步消息的成功回调，解析的syncdata出错");
        }

        if (waitSync)
        {
            SyncStateToServer(null);
        }
    }

    private void OnSyncFailed(APIRequest request)
    {
        Debuger.Log(">>>>>同步失败，弹出断网提示");
        if (syncRquest == request)
        {
            syncRquest = null;
        }

        GameSeams.Boot?.OpenLostConnect();
    }

    /// <summary>The lost-connection watch, after every frame's updates.</summary>
    protected override void LateUpdate()
    {
        pendingPlay.Tick(mStateMachine);
        if (Time.TimeScale == 0f || LostConnectCacheOp || !APIManager.Shared().GetLoginSuccess() || mStateMachine == null)
        {
            return;
        }

        if (mStateMachine.CheckNetworkLostConnect())
        {
            LostConnectCacheOp = true;
            GameSeams.Boot?.OpenLostConnect();
        }
    }
}
