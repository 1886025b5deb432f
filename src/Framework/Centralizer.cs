using Tugtown.Engine;

#if FRAMEWORK_VELTO
namespace VeltoSDK
#else
namespace VARN
#endif
{
    /// <summary>
    /// The self-creating hub that runs other objects' work: per-frame actions on behalf of an owner
    /// (at most once a frame, no more often than a gap, only while the owner is enabled and active)
    /// and delayed actions due after game or real seconds. Each copy keeps its own hub object.
    /// </summary>
    public class Centralizer : Component
    {
        // the hub of the current world
#if FRAMEWORK_VELTO
        private static Centralizer? _instance
#else
        private static Centralizer? instance
#endif
        {
            get => World.Current.Get<Centralizer>();
            set => World.Current.Set(value);
        }

        private int actCount;
        private readonly Dictionary<int, UpdateableAction> updateableActionDictionary = new();
        private readonly List<int> trashList = new();
        private readonly List<DelayedAct> delayedActions = new();

        // the registered actions in registration order: the pass walks this list, never the map, so
        // registrations and removals made by an action while the pass runs cannot disturb the visit
        private readonly List<UpdateableAction> visitOrder = new();
        private int removedSinceCompaction;

        private const string HubName = "Centralization Manager";

        private static Centralizer? Stored
        {
#if FRAMEWORK_VELTO
            get => _instance;
            set => _instance = value;
#else
            get => instance;
            set => instance = value;
#endif
        }

#if FRAMEWORK_VELTO
        /// <summary>The hub, created on first use; other components use it as a host for their own routines.</summary>
        public static Centralizer Instance
        {
            get
            {
                if (!Exists(_instance))
                {
                    var go = new GameObject(HubName);
                    _instance = go.AddComponent<Centralizer>();
                    DontDestroyOnLoad(go);
                }
                return _instance;
            }
            set => _instance = value;
        }

        private static Centralizer Hub() => Instance;
#else
        private static void Init()
        {
            if (!Exists(instance))
            {
                instance = new GameObject(HubName).AddComponent<Centralizer>();
            }
        }

        private static Centralizer Hub()
        {
            Init();
            return instance!;
        }

        protected override void Start()
        {
            DontDestroyOnLoad(GameObject);
        }
#endif

        protected override void Update()
        {
            Update_UpdatableActions();
            Update_DelayedActions();
        }

        /// <summary>
        /// Registers <paramref name="act"/> to run for <paramref name="mono"/> at least <paramref name="timeGap"/>
        /// seconds apart; the first run comes after <paramref name="initialGap"/> seconds, or at once when that is 0 or less.
        /// Returns the key for <see cref="Remove_Update"/>, or -1 when the owner or the action is missing.
        /// </summary>
        public static int Add_Update(Component? mono, Action? act, float timeGap, float initialGap)
        {
            if (!Exists(mono))
            {
                Log.Error("Tried to add null mono behaviour on unified update manager!");
                return -1;
            }
            if (act is null)
            {
                Log.Error("Tried to add null action on unified update manager!");
                return -1;
            }
            var hub = Hub();
            var key = hub.actCount;
            var entry = new UpdateableAction(key, mono, act, timeGap, initialGap);
            hub.updateableActionDictionary.Add(key, entry);
            hub.visitOrder.Add(entry);
            hub.actCount++;
            return key;
        }

        /// <summary>Removes the per-frame action under <paramref name="key"/>; false when there is none.</summary>
        public static bool Remove_Update(int key)
        {
            var hub = Stored;
            return Exists(hub) && hub.Drop(key);
        }

        private bool Drop(int key)
        {
            if (!updateableActionDictionary.Remove(key, out var entry))
            {
                return false;
            }
            entry.removed = true;
            removedSinceCompaction++;
            return true;
        }

        /// <summary>Runs <paramref name="act"/> once, <paramref name="delay"/> seconds of game time (or real time) from now.</summary>
        public static void Add_DelayedAct(Action? act, float delay, bool useRealTime)
        {
            if (act is null)
            {
                Log.Error("Tried to add null action on delayed act manager!");
                return;
            }
            Hub().delayedActions.Add(new DelayedAct(act, delay, useRealTime, false, null));
        }

        /// <summary>As <see cref="Add_DelayedAct"/>, but the action is dropped unrun once <paramref name="mono"/> no longer exists.</summary>
        public static void Add_DelayedMonoAct(Component? mono, Action? act, float delay, bool useRealTime)
        {
            if (act is null)
            {
                Log.Error("Tried to add null action on delayed act manager!");
                return;
            }
            Hub().delayedActions.Add(new DelayedAct(act, delay, useRealTime, true, mono));
        }

        private void Update_UpdatableActions()
        {
            if (trashList.Count > 0)
            {
                trashList.Clear();
            }
            // the hub runs every frame: it reads its own world's clock instead of looking the world up
            var now = GameObject.World.Now;
            // actions registered during the pass are appended past n and wait for the next pass
            var n = visitOrder.Count;
            for (var i = 0; i < n; i++)
            {
                var u = visitOrder[i];
                if (u.removed)
                {
                    continue;
                }
                if (!Exists(u.mono))
                {
                    trashList.Add(u.key);
                    continue;
                }
                var go = u.go;
                if (!u.mono.Enabled || go is null || !go.ActiveInHierarchy || u.act is null)
                {
                    continue;
                }
                if (now >= u.lastTime + u.timeGap)
                {
                    u.lastTime = now;
                    try
                    {
                        u.act();
                    }
                    catch (Exception e)
                    {
                        Log.Error(e.Message);
                        trashList.Add(u.key);
                    }
                }
            }
            for (var i = 0; i < trashList.Count; i++)
            {
                Drop(trashList[i]);
            }
            if (removedSinceCompaction > 0)
            {
                visitOrder.RemoveAll(static u => u.removed);
                removedSinceCompaction = 0;
            }
        }

        private void Update_DelayedActions()
        {
            // entries added while this pass runs wait for the next frame, even with a delay of 0
            var n = delayedActions.Count;
            if (n == 0)
            {
                return;
            }
            var world = GameObject.World;
            var gameNow = world.Now;
            var realNow = world.RealtimeSinceStartup;
            var w = 0;
            for (var i = 0; i < n; i++)
            {
                var d = delayedActions[i];
                if (d.needsMono && !Exists(d.monoRef))
                {
                    continue;
                }
                var clock = d.useRealTime ? realNow : gameNow;
                if (clock >= d.time && d.act is not null)
                {
                    try
                    {
                        d.act();
                    }
                    catch (Exception e)
                    {
#if FRAMEWORK_VELTO
                        Log.Error(e.StackTrace);
#else
                        Log.Error(e.Message);
#endif
                    }
                    continue;
                }
                if (w != i)
                {
                    delayedActions[w] = d;
                }
                w++;
            }
            // keep the order: survivors first, then whatever the actions appended meanwhile
            var appended = delayedActions.Count - n;
            for (var k = 0; k < appended; k++)
            {
                delayedActions[w + k] = delayedActions[n + k];
            }
            delayedActions.RemoveRange(w + appended, delayedActions.Count - (w + appended));
        }

        /// <summary>A per-frame action and its owner.</summary>
        internal sealed class UpdateableAction
        {
            public readonly int key;
            private GameObject? _go;
            public readonly Component mono;
            public readonly Action act;
            public readonly float timeGap;
            public float lastTime;
            public bool removed;

            public UpdateableAction(int k, Component m, Action a, float tg, float ig)
            {
                key = k;
                mono = m;
                act = a;
                timeGap = tg;
                var now = Time.Now;
                if (ig <= 0f)
                {
                    lastTime = now;
                    a();
                }
                else
                {
                    lastTime = now - tg + ig;
                }
            }

            public GameObject? go
            {
                get
                {
                    if (!Exists(_go) && Exists(mono))
                    {
                        _go = mono.GameObject;
                    }
                    return _go;
                }
            }
        }

        /// <summary>A callback due at a time on the game or the real clock.</summary>
        internal sealed class DelayedAct
        {
            public readonly Action act;
            public readonly float time;
            public readonly bool useRealTime;
            public readonly bool needsMono;
            public readonly Component? monoRef;

            public DelayedAct(Action a, float delay, bool realTime, bool withMono, Component? mono)
            {
                act = a;
                useRealTime = realTime;
                time = (realTime ? Time.RealtimeSinceStartup : Time.Now) + delay;
                needsMono = withMono;
                monoRef = mono;
            }
        }
    }
}
