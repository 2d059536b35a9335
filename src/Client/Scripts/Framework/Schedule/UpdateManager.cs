using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// Per-frame callbacks for code that owns no component. Each frame (in this component's per-frame hook) the
/// frame-time callback gets the frame's duration in whole milliseconds, then every registered item is called in
/// registration order; an item whose scene object was destroyed, or whose callback was cleared, is dropped instead.
/// Items added during the walk are reached in the same walk; removals never make another item miss its call.
/// Main thread only; allocation-free per frame.
/// </summary>
public sealed class UpdateManager : SceneSingleton<UpdateManager>
{
    /// <summary>When false the manager does no per-frame work at all.</summary>
    public bool isEnableUpdate = true;

    /// <summary>Called each frame with the frame time in milliseconds, truncated toward zero.</summary>
    public Action<int>? onScriptUpdate;

    private int updateMark;
    private readonly List<UpdateItem> AllUpdateList = new();
    private int _listVersion;
    private int _walkId;

    /// <summary>One registration: a callback bound to a scene object.</summary>
    public sealed class UpdateItem
    {
        public int itemNum;
        public SceneObject? targetObj;
        public Action? updateFunc;
        internal int walkId;
    }

    public int Count => AllUpdateList.Count;

    /// <summary>Registers a per-frame callback bound to a live scene object; returns its id (from 1), or -1 when refused.</summary>
    public int AddUpdateItem(SceneObject? targetObj, Action? callBackFunc)
    {
        if (callBackFunc == null || !SceneObject.IsAlive(targetObj))
        {
            Log.Error("添加Update失败==>");
            return -1;
        }
        updateMark++;
        AllUpdateList.Add(new UpdateItem { itemNum = updateMark, targetObj = targetObj, updateFunc = callBackFunc });
        _listVersion++;
        return updateMark;
    }

    /// <summary>Ends the first registration with that id; an unknown id is ignored.</summary>
    public void RemoveUpdateItem(int updateItemNum)
    {
        for (var i = 0; i < AllUpdateList.Count; i++)
        {
            if (AllUpdateList[i].itemNum != updateItemNum) continue;
            AllUpdateList.RemoveAt(i);
            _listVersion++;
            return;
        }
    }

    protected override void OnUpdate()
    {
        if (!isEnableUpdate) return;
        onScriptUpdate?.Invoke((int)(Time.DeltaTime * 1000f));

        var walk = ++_walkId;
        var i = 0;
        while (i < AllUpdateList.Count)
        {
            var item = AllUpdateList[i];
            if (item.walkId == walk)
            {
                i++;
                continue;
            }
            item.walkId = walk;
            var version = _listVersion;
            if (SceneObject.IsAlive(item.targetObj) && item.updateFunc != null)
            {
                try
                {
                    item.updateFunc();
                }
                catch (Exception ex)
                {
                    // One faulty callback must not cost the others their frame.
                    Engine.Logging.EngineLog.Exception(ex);
                }
            }
            else
            {
                item.updateFunc = null;
                RemoveUpdateItem(item.itemNum);
            }
            // The list changed under the walk: rescan from the start, skipping items already called.
            i = version == _listVersion ? i + 1 : 0;
        }
    }
}
