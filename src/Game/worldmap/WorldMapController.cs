/*
 * Scrolling, centring, wheel and key steps all end in MoveMap, which clamps the camera container's
 * z and then lets UpdateVisibleChunks swap the pooled visuals and UpdateLevelsButtons bind
 * locations to their buttons. Update reads the input and moves the map, while FixedUpdate only
 * slows the coasting velocity that Update applies. The locations and the current choice belong to
 * WorldMapManager; this class changes the choice, has it saved and then rebinds the buttons. That
 * rebinding also refreshes currentLevelButton, so it has to come before any check of whether the
 * current button is in view.
 */
using System.Numerics;
using Engine;

/// <summary>
/// The world map of the main menu: a strip of chunk visuals that the camera travels along (its
/// container moves on z). Only four chunk visuals exist at a time, taken from and given back to the
/// pool as the camera moves. A touch that travels past a threshold drags the map and coasts when
/// released; a short one is a tap that picks a location through the map camera's ray. The wheel
/// scrolls, and the arrow keys (a gamepad's stick and pad) step between unlocked locations.
/// </summary>
public sealed class WorldMapController : Component, IUpdate, IFixedUpdate
{
    public const int SlotCount = 4;
    public const float ClickRayDistance = 100f;

    public static WorldMapController? instance
    {
        get => RunLocal<InstanceSlot<WorldMapController>>.State.Value;
        private set => RunLocal<InstanceSlot<WorldMapController>>.State.Value = value;
    }

    public SceneObject? cameraContainerObj;
    public Camera? camera;
    public SceneObject? mapContainerObject;
    public float scrollingSensitivity = 2f;
    public float scrollingThresoldInches = 0.1f;
    public float scrollingMin = 10f;
    public float scrollingMax = 100f;
    public float scrollingFadeSpeed = 10f;
    /// <summary>
    /// Scales the slowing of a coasting map. It is read at current velocity / release velocity, so
    /// it runs from 1 at release towards 0; the default is a constant 1.
    /// </summary>
    public AnimationCurve scrollingFadeCurve = AnimationCurve.Linear(0f, 1f, 1f, 1f);
    public float chunkSize = 19f;
    public float chunkCenterOffset = 5f;
    public PoolManager? chunksPool;
    public float offsetForFirstVisibleChunk = -5f;
    public AudioClip? buttonClip;
    public List<UIWidget> widgetsToIgnoreCLicks = new();
    /// <summary>The interface camera that turns a tap into interface units for the ignored areas.</summary>
    public UICamera? guiCamera;
    /// <summary>Map units one wheel notch scrolls.</summary>
    public float wheelStep = 3f;

    public int activeFingerID = -1;
    public bool scrolling;
    /// <summary>
    /// Signed pixels travelled since the press, summed until the drag threshold is passed. Movement
    /// back and forth cancels out.
    /// </summary>
    public float startingScrollingDelta;
    /// <summary>
    /// Ring of the latest finger velocities in pixels per second; the fourth sample overwrites the
    /// first.
    /// </summary>
    public readonly float[] scrollingVelocity = new float[3];
    public int scrollingVelocityLastIdx = -1;
    public int scrollingVelocityCount;
    public float scrollingFadeCurrentVelocity;
    public float scrollingFadeStartVelocity;
    /// <summary>
    /// Index of the chunk in slot 0, so slot k shows chunk firstChunkIdx + k. The initial -1 makes
    /// the first UpdateVisibleChunks with a non-negative index fill the slots.
    /// </summary>
    private int firstChunkIdx = -1;
    public readonly WorldMapChunk?[] visibleChunks = new WorldMapChunk?[SlotCount];
    // The pool each slot's visual came from (its object carries the copy suffix, the pool does not).
    private readonly string?[] _slotPools = new string?[SlotCount];
    /// <summary>
    /// The button bound to the current location, or null while that location's chunk is in none of
    /// the slots.
    /// </summary>
    public LevelButton? currentLevelButton;
    public bool ignoringCornersInitialized;
    public readonly List<(float MinX, float MaxX, float MinY, float MaxY)> ignoringCorners = new();
    private readonly List<RaycastHit> _hits = new();
    private bool _firstFrameDone;

    public int FirstVisibleChunkIdx => firstChunkIdx;

    /// <summary>
    /// Falls back to a shared empty list when there is no manager, so callers can count and index
    /// without a null check. Nothing may be added to that list.
    /// </summary>
    private static List<ChunkConfiguration> Chunks => WorldMapManager.instance?.chunks ?? s_noChunks;
    private static readonly List<ChunkConfiguration> s_noChunks = new();

    protected override void Awake() => instance = this;

    protected override void Start() => CenterOnCurrentLocation();

    protected override void OnDestroy()
    {
        // Clears the slot only while it still holds this object, so a controller that has since
        // taken it over stays registered.
        if (instance == this) instance = null;
    }

    private float ContainerZ => cameraContainerObj?.Transform.Position.Z ?? 0f;

    public bool IsCurrentLocationButtonVisible =>
        currentLevelButton != null && Pellix.Utils.IsRenderedFrom(currentLevelButton.renderer, camera);

    /// <summary>
    /// Moves the camera container by a distance, not to a position; callers with a target pass
    /// target - ContainerZ. The far limit grows by one chunkSize per chunk after the first: with
    /// the defaults and three chunks, z stays within 10 to 100 + 19 * 2 = 138.
    /// </summary>
    public void MoveMap(float delta)
    {
        if (cameraContainerObj == null) return;
        float max = scrollingMax + chunkSize * Math.Max(0, Chunks.Count - 1);
        float z = Math.Clamp(ContainerZ + delta, scrollingMin, max);
        cameraContainerObj.Transform.Position = new Vector3(0f, 0f, z);
        UpdateVisibleChunks();
    }

    /// <summary>The chunk index that fills the first slot for a camera container at <paramref name="containerZ"/>.</summary>
    public int FirstChunkFor(float containerZ) => (int)((containerZ + offsetForFirstVisibleChunk) / chunkSize);

    public void UpdateVisibleChunks()
    {
        // With the defaults, z = 10 gives (10 - 5) / 19, cut to 0, and z = 24 gives exactly 1. The
        // slots are rebuilt only when this whole number changes, which keeps small movements
        // cheap.
        int first = FirstChunkFor(ContainerZ);
        if (first == firstChunkIdx) return;
        for (int k = 0; k < SlotCount; k++)
        {
            var chunk = visibleChunks[k];
            if (chunk == null) continue;
            // Visuals go back under the pool name they were taken with, and all of them go back
            // before any is taken, so a shift by one chunk can reuse them.
            chunksPool?.ReturnToPool(_slotPools[k] ?? chunk.SceneObject.Name, chunk.SceneObject);
            visibleChunks[k] = null;
            _slotPools[k] = null;
        }
        var chunks = Chunks;
        for (int k = 0; k < SlotCount; k++)
        {
            int index = first + k;
            // Slots before the first chunk or past the last one stay empty, so readers of
            // visibleChunks must expect null.
            if (index < 0 || index >= chunks.Count || chunksPool == null) continue;
            var obj = chunksPool.TakeFromPool(chunks[index].name, mapContainerObject?.Transform);
            if (obj == null)
            {
                Log.Error($"WorldMap: the chunk pool has no visual '{chunks[index].name}'; add one for every chunk name of the world map.");
                continue;
            }
            obj.SetActive(true);
            obj.Transform.LocalRotation = Quaternion.Identity;
            // Chunks are spaced along the container's local x while the camera travels along world
            // z, so the container's rotation decides whether the two line up.
            obj.Transform.LocalPosition = new Vector3(chunkSize * index, 0f, 0f);
            visibleChunks[k] = obj.GetComponent<WorldMapChunk>();
            _slotPools[k] = chunks[index].name;
        }
        // Must be set before the buttons are updated, because UpdateLevelsButtons works out each
        // slot's chunk from it.
        firstChunkIdx = first;
        UpdateLevelsButtons();
    }

    public void UpdateLevelsButtons()
    {
        // Cleared first, so it stays null if no shown button matches the current location.
        currentLevelButton = null;
        var chunks = Chunks;
        var current = WorldMapManager.instance?.currentLocation;
        for (int k = 0; k < SlotCount; k++)
        {
            var chunk = visibleChunks[k];
            if (chunk == null) continue;
            int index = firstChunkIdx + k;
            var locations = index >= 0 && index < chunks.Count ? chunks[index].locations : null;
            for (int j = 0; j < chunk.levelButtons.Length; j++)
            {
                var button = chunk.levelButtons[j];
                // Button j takes location j of its chunk. Surplus buttons get null, which also
                // removes a location left from the visual's earlier use in the pool.
                button.location = locations != null && j < locations.Count ? locations[j] : null;
                if (button.location != null && button.location == current) currentLevelButton = button;
                button.UpdateState();
            }
        }
    }

    public void CenterOnCurrentLocation()
    {
        var map = WorldMapManager.instance;
        if (map == null) return;
        var chunks = map.chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            if (!chunks[i].locations.Contains(map.currentLocation)) continue;
            // Centring takes two steps, since a button's position is known only once its chunk has
            // a visual. This rough move brings chunk i into the slots: for i = 2 it aims at 19 * 2
            // - 9.5 = 28.5, which makes chunk 1 the first and puts chunk 2 in slot 1. The loop
            // below then moves to the button itself.
            MoveMap(chunkSize * i - chunkSize * 0.5f - ContainerZ);
            foreach (var chunk in visibleChunks)
            {
                if (chunk == null) continue;
                foreach (var button in chunk.levelButtons)
                    if (button.location == map.currentLocation) MoveMap(button.Transform.Position.Z - ContainerZ);
            }
        }
    }

    public void ChooseLocation(LocationConfiguration location)
    {
        SoundController.instance?.PlaySound(buttonClip);
        var map = WorldMapManager.instance;
        // Picking the current location again plays the sound but saves and rebinds nothing.
        if (map == null || map.currentLocation == location) return;
        map.currentLocation = location;
        map.SaveCurrentLocation();
        UpdateLevelsButtons();
    }

    /// <summary>
    /// Opens the next locked location through the manager, which saves the ratings, then makes it
    /// current and saves that choice too. The map is centred if the current button is out of view,
    /// even when nothing was left to unlock.
    /// </summary>
    public bool UnlockNewLocation()
    {
        var map = WorldMapManager.instance;
        if (map == null) return false;
        var unlocked = map.UnlockNewLocation();
        if (unlocked != null)
        {
            map.currentLocation = unlocked;
            map.SaveCurrentLocation();
            UpdateLevelsButtons();
        }
        if (!IsCurrentLocationButtonVisible) CenterOnCurrentLocation();
        return unlocked != null;
    }

    /// <summary>
    /// Goes through inches so that a drag feels alike on screens of different density: 96 pixels at
    /// 96 dpi is one inch, or 2 map units at the default sensitivity.
    /// </summary>
    public float GetMapMovingValue(float pixels) => pixels / Dpi * scrollingSensitivity;

    /// <summary>
    /// A screen that reports no density counts as 96 dpi, which also avoids a division by zero.
    /// </summary>
    private static float Dpi => Screen.Dpi > 0f ? Screen.Dpi : 96f;

    public void AddScrolligVelocity(float velocity)
    {
        scrollingVelocityLastIdx = (scrollingVelocityLastIdx + 1) % scrollingVelocity.Length;
        scrollingVelocity[scrollingVelocityLastIdx] = velocity;
        if (scrollingVelocityCount < scrollingVelocity.Length) scrollingVelocityCount++;
    }

    public float GetAvgScrollingVelocity()
    {
        // Until the ring is full, its samples lie in slots 0 to count - 1, because a reset
        // restarts the index at -1 together with the count. Old values beyond the count are never
        // summed.
        if (scrollingVelocityCount == 0) return 0f;
        float sum = 0f;
        for (int i = 0; i < scrollingVelocityCount; i++) sum += scrollingVelocity[i];
        return sum / scrollingVelocityCount;
    }

    public void ResetScrollingVelocity()
    {
        scrollingVelocityLastIdx = -1;
        scrollingVelocityCount = 0;
    }

    public void Update()
    {
        if (!_firstFrameDone)
        {
            _firstFrameDone = true;
            // The ignored areas are measured once, in the first Update; a widget that moves later
            // keeps its old area.
            InitIgnoringCorners();
        }
        bool blocked = DialogWindow.IsAnyOpened || (MainMenuController.instance?.IsAnyWindowOpen ?? false);
        if (!blocked && !UICamera.IsEditingText) HandleKeysAndWheel();
        HandleTouches(blocked);
    }

    private void HandleTouches(bool blocked)
    {
        if (Input.TouchCount == 0 || blocked)
        {
            // The velocity is in pixels per second and is converted like a drag: 960 pixels/s at
            // 96 dpi over a 1/60 s frame moves the map by about 0.33 units. The minus sign matches
            // the drag direction.
            if (MathF.Abs(scrollingFadeCurrentVelocity) > 0.001f)
                MoveMap(-(scrollingFadeCurrentVelocity * Time.DeltaTime) / Dpi * scrollingSensitivity);
            // A gesture whose finger went away (a window opened over it) ends here.
            if (Input.TouchCount == 0) EndGesture();
            return;
        }
        if (activeFingerID == -1)
        {
            for (int i = 0; i < Input.TouchCount; i++)
            {
                var t = Input.GetTouch(i);
                // Only a finger that lands in this frame can start a gesture; one already resting
                // on the screen is not picked up.
                if (t.Phase != TouchPhase.Began) continue;
                // A press on the interface (buttons, windows) belongs to the interface, not the map.
                if (UICamera.IsTouchOverUI(t)) return;
                activeFingerID = t.FingerId;
                startingScrollingDelta = 0f;
                // Touching the map stops its coasting at once.
                scrollingFadeCurrentVelocity = 0f;
                return;
            }
            return;
        }
        Touch touch = default;
        bool found = false;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.FingerId != activeFingerID) continue;
            touch = t;
            found = true;
        }
        // The tracked finger vanished without an end phase, so the gesture is dropped with neither
        // a tap nor coasting.
        if (!found) { EndGesture(); return; }
        float dy = touch.DeltaPosition.Y;
        if (touch.Phase == TouchPhase.Moved)
        {
            if (scrolling) MoveMap(-GetMapMovingValue(dy));
            else
            {
                startingScrollingDelta += dy;
                // At 96 dpi the default threshold of 0.1 inch is 9.6 pixels. Once it is passed,
                // the whole distance summed so far is applied, so the map catches up with the
                // finger.
                if (MathF.Abs(startingScrollingDelta) / Dpi > scrollingThresoldInches)
                {
                    MoveMap(-GetMapMovingValue(startingScrollingDelta));
                    scrolling = true;
                }
            }
        }
        if (touch.Phase != TouchPhase.Ended && touch.Phase != TouchPhase.Canceled)
        {
            // Sampled while the finger stays down, even if it does not move, so holding still
            // before release fills the ring with zeros and the map does not coast.
            if (touch.DeltaTime > 0f) AddScrolligVelocity(dy / touch.DeltaTime);
            return;
        }
        // A cancelled touch never counts as a tap.
        if (!scrolling && touch.Phase == TouchPhase.Ended) CheckClick(touch.Position.X, touch.Position.Y);
        // Coasting goes on only after a drag; a tap stops the map where it is.
        float avg = scrolling ? GetAvgScrollingVelocity() : 0f;
        // Both velocities are stored before EndGesture, which empties the samples and clears the
        // scrolling flag. The coasting itself starts once no finger is down.
        scrollingFadeCurrentVelocity = avg;
        scrollingFadeStartVelocity = avg;
        EndGesture();
    }

    /// <summary>
    /// Leaves the coasting velocity alone on purpose: this runs on every frame without touches, and
    /// clearing it here would stop the map right after release.
    /// </summary>
    private void EndGesture()
    {
        ResetScrollingVelocity();
        activeFingerID = -1;
        scrolling = false;
    }

    public void FixedUpdate()
    {
        if (MathF.Abs(scrollingFadeCurrentVelocity) <= 0.001f) return;
        float ratio = scrollingFadeStartVelocity != 0f ? scrollingFadeCurrentVelocity / scrollingFadeStartVelocity : 0f;
        // The clamp to 1 keeps a large step from pushing the velocity past zero and reversing it.
        // With the defaults and a 0.02 s step, t is 0.2, so 1000 falls to 800 and then 640.
        float t = Math.Clamp(scrollingFadeSpeed * scrollingFadeCurve.Evaluate(ratio) * Time.FixedDeltaTime, 0f, 1f);
        scrollingFadeCurrentVelocity = MathUtil.Lerp(scrollingFadeCurrentVelocity, 0f, t);
    }

    private void InitIgnoringCorners()
    {
        ignoringCorners.Clear();
        if (widgetsToIgnoreCLicks.Count == 0) Log.Error("Missed ignoring click widgets!");
        foreach (var w in widgetsToIgnoreCLicks)
        {
            var c = w.GetWorldCorners();
            // Corners 0 and 2 are used as the lower and upper limits on both axes, in interface
            // units.
            ignoringCorners.Add((c[0].X, c[2].X, c[0].Y, c[2].Y));
        }
        ignoringCornersInitialized = true;
    }

    /// <summary>
    /// Takes a screen position in pixels. Ignored areas are tested first, in interface units and
    /// with strict bounds, so a tap exactly on an edge still reaches the map.
    /// </summary>
    public void CheckClick(float x, float y)
    {
        if (DialogWindow.IsAnyOpened) return;
        if (ignoringCornersInitialized && guiCamera != null)
        {
            var w = guiCamera.ScreenToWorldPoint(new Vector3(x, y, 0f));
            foreach (var r in ignoringCorners)
                if (r.MinX < w.X && w.X < r.MaxX && r.MinY < w.Y && w.Y < r.MaxY) return;
        }
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(new Vector2(x, y));
        Physics.RaycastAll(ray.Origin, ray.Direction, _hits, ClickRayDistance, Physics.DefaultRaycastLayers, hitTriggers: true);
        foreach (var hit in _hits)
        {
            // The collider may sit on a child of the button, hence the search through its parents.
            // The first hit that leads to a button wins and the rest are skipped.
            var button = hit.Collider?.SceneObject.GetComponentInParent<LevelButton>();
            if (button == null) continue;
            button.OnClick();
            return;
        }
    }

    // ---- keys and wheel

    private void HandleKeysAndWheel()
    {
        float wheel = Input.ScrollWheel;
        if (wheel != 0f)
        {
            // The wheel takes over from coasting, which would otherwise keep pulling the map
            // along.
            scrollingFadeCurrentVelocity = 0f;
            MoveMap(wheel * wheelStep);
        }
        if (Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.W) || Input.GetKeyDown(Key.D)) SelectNeighbour(+1);
        else if (Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.S) || Input.GetKeyDown(Key.A)) SelectNeighbour(-1);
        else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) MainMenuController.instance?.LoadLevel();
    }

    /// <summary>Selects the next (+1) or previous (−1) unlocked location along the map and brings it into view.</summary>
    public void SelectNeighbour(int direction)
    {
        var map = WorldMapManager.instance;
        if (map == null) return;
        // Links only point forward, so the previous location is found by searching the map for the
        // one whose link leads to the current location.
        LocationConfiguration? prev = null, next = map.currentLocation.nextLocation;
        foreach (var chunk in map.chunks)
            foreach (var l in chunk.locations)
                if (l.nextLocation == map.currentLocation) prev = l;
        var target = direction > 0 ? next : prev;
        if (target == null || target.rating < 0)
        {
            // No unlocked neighbour (one location open, or the end of the road): the key looks along the map.
            MoveMap(direction * wheelStep);
            return;
        }
        ChooseLocation(target);
        // ChooseLocation has already refreshed currentLevelButton. If the new button is out of
        // view, its chunk may have no visual yet and full centring is needed; otherwise one move
        // to the button is enough.
        if (!IsCurrentLocationButtonVisible) CenterOnCurrentLocation();
        else if (currentLevelButton != null) MoveMap(currentLevelButton.Transform.Position.Z - ContainerZ);
    }
}
