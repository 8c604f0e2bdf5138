/*
 * Runs the in-game level editor: each frame it turns keys and pointer presses into calls on the
 * model, and wherever the model reports a change it goes through Edited or Rebuild. Rebuild
 * registers the edited level with the store, instantiates its template and redraws the interface
 * and the overlay, so the view is derived from the model and not altered directly. A mode, a
 * selected name and a few drag fields decide what a press means. Test play reuses the same Rebuild
 * with time running, and a saved level can be handed to a background solver that is polled from
 * OnUpdate.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Game.Audio;
using Game.Core;
using Game.Levels;
using Game.Persistence;
using Game.Platform;
using Game.Play;
using Game.UI;

namespace Game.Editor;

/// <summary>
/// The scene "LevelEditor": the level being built drawn as the game draws it (its template built
/// again after every edit, frozen), the editor's bar, palette drawer and status line over it, and
/// the pointer and keys that edit it through <see cref="LevelEditorModel"/>. Test play builds the
/// level live in place with its own aiming and bullet budget, and comes back to the edit as it was.
/// </summary>
/// <remarks>
/// Pointer: a palette piece then a click places it; a click selects, a drag moves, the selection's
/// round handle turns it and its square corner handle scales it (a wall's point
/// handles drag its points; shift-click on a wall adds a point there, alt-click a handle removes
/// it); "Wall" draws a new outline point by point (enter, or a click on its first point, closes
/// it). Keys: Q/E turn the selection by 15° (1° with shift), W/S scale it, X or Backspace delete,
/// ctrl+Z / ctrl+Y undo and redo, G the grid snap. Wiring: select a switch, press the wire button,
/// click a mechanism, pick the list and operation. Leaving with unsaved edits asks first.
/// </remarks>
[Game.StaticState]
public sealed class LevelEditorController : Component, IBackAction
{
    /// <summary>Back to start-up: no level to open, saves to the data folder, no solver.</summary>
    public static void ResetStatics()
    {
        // The statics are inputs that other code sets before the scene loads. OnCreated and
        // OpenStartingLevel consume the first three, while saveToContent and solverStarter stay
        // set from one visit to the next until this runs.
        editContentLevel = 0;
        openPlayerLevel = null;
        playOnOpen = false;
        saveToContent = false;
        solverStarter = null;
    }

    public const string SCENE_NAME = "LevelEditor";

    /// <summary>A content level to open instead of a new one (from <c>--edit N</c>); 0 for none.</summary>
    public static int editContentLevel;

    /// <summary>A player level to open (from "My levels"); played straight away when <see cref="playOnOpen"/>.</summary>
    public static string? openPlayerLevel;
    public static bool playOnOpen;

    /// <summary>When set (from the source tree, with <c>--edit-content</c>) saves go to content/Levels/Player instead of the data folder.</summary>
    public static bool saveToContent;

    /// <summary>Starts the sweep of a saved level away from the main thread; set by the desktop game (null: saves stay unproven).</summary>
    public static Func<string, ILevelSolverJob?>? solverStarter;

    /// <summary>
    /// Decides what the next press in the level means. Place, Draw and Wire each fall back to
    /// Select once their step is done, and the settings panel shows only in Select.
    /// </summary>
    private enum Mode { Select, Place, Draw, Wire }

    /// <summary>
    /// Null when no sweep is running. UpdateSolver polls it, and both finishing and cancelling
    /// clear it along with the panel fields below.
    /// </summary>
    private ILevelSolverJob? _solver;
    /// <summary>
    /// The name the sweep was started for, compared with the open level when the sweep ends so that
    /// a result is not applied to another level.
    /// </summary>
    private string? _solverLevel;
    private GameObject? _solverPanel;
    private RectTransform? _solverFill;
    private Text? _solverText;

    private LevelEditorModel _model = new();
    private PlayerLevelStore? _store;
    private Mode _mode;
    private string? _placeKey;
    /// <summary>
    /// Held as a name and not as an object, so after an undo it can name a piece that is no longer
    /// there. Code that needs the piece looks it up with Level.Find and has to allow for null.
    /// </summary>
    private string? _selected;
    /// <summary>
    /// World points of the outline being drawn, already snapped. Emptied when a wall is picked from
    /// the palette and when the drawing is finished.
    /// </summary>
    private readonly List<Vector2> _drawPoints = [];
    /// <summary>
    /// Index of the wall corner being dragged, or -1 when the drag moves the whole piece or one of
    /// its handles.
    /// </summary>
    private int _dragPoint = -1;
    private enum Handle { None, Rotate, Scale }
    private Handle _dragHandle;
    private bool _dragging;
    /// <summary>
    /// Piece position minus the press position, which keeps the grabbed spot under the pointer. A
    /// piece at (2, 1) pressed at (2.3, 1.1) gives (-0.3, -0.1), so a release at (5.3, 1.1) asks
    /// for (5, 1).
    /// </summary>
    private Vector2 _dragOffset;
    /// <summary>
    /// Set by Drag on a held frame after the press. EndDrag makes no edit while it is false, so a
    /// bare click only selects.
    /// </summary>
    private bool _dragMoved;
    /// <summary>
    /// The level as built from the current model. It is replaced on each Rebuild, and is null when
    /// the template could not be loaded, so no reference into it should be kept across an edit.
    /// </summary>
    private GameObject? _levelInstance;
    private GameObject? _overlay;
    private GameObject? _grid;
    private RectTransform? _canvas;
    private GameObject? _bar;
    private GameObject? _palette;
    private GameObject? _settingsPanel;
    /// <summary>
    /// Identifies the piece the settings panel was built for, as name and palette key, or null when
    /// there is no panel. RefreshSettings compares it to tell whether a new panel is needed.
    /// </summary>
    private string? _settingsFor;
    /// <summary>
    /// Pairs each setting row with the label showing its value, so the values can be refreshed
    /// without building the panel again.
    /// </summary>
    private readonly List<(PieceSetting Setting, Text Value)> _settingValues = [];
    /// <summary>
    /// The open wire or leave dialog. While it is not null, OnUpdate ignores the editing keys and
    /// the pointer, so closing a dialog has to clear it.
    /// </summary>
    private GameObject? _popup;
    private GameObject? _playHud;
    private Text? _status;
    private Text? _title;
    private Text? _sizeLabel;
    private Text? _goldLabel;
    private Text? _snapLabel;
    private Text? _playStatus;
    /// <summary>
    /// The proof shown in the status line. Edited clears it on a change, and UpdateSolver fills it
    /// again from the stored level.
    /// </summary>
    private PlayerLevelInfo _info = new(1, false, 0);
    private bool _playing;
    private int _shotsFired;
    private bool _playEnded;
    private bool _hostageDown;
    /// <summary>
    /// A message for the next RefreshUi, which shows it once and empties it. Set it before the
    /// refresh, or it will wait for a later one.
    /// </summary>
    private string _message = "";

    public EditorLevel Level => _model.Level;

    public LevelEditorModel Model => _model;

    public bool Playing => _playing;

    public string Status => _status?.Content ?? "";

    private static string T(string key, string fallback) => EditorUiKit.Localized(key, fallback);

    protected override void OnCreated()
    {
        _ = UserPreferences.instance;
        // Has to exist before OpenStartingLevel and Rebuild, which both use it with a
        // null-forgiving operator.
        _store = new PlayerLevelStore(GamePlatform.Current.DataFolder, Engine.Resources);
        BackManager.instance?.RegisterObject(this);
        TimeManager.SetTimeScale(0f);
        // The level is chosen before the interface exists, so a failure is only left in _message.
        // The Rebuild further down shows it, once BuildUi has made the status label.
        OpenStartingLevel();
        BuildUi();
        _overlay = new GameObject("EditorOverlay");
        _grid = BuildGrid();
        Rebuild();
        // Both statics are still set at this point because OpenStartingLevel only reads them. They
        // are cleared just after, so the next visit to the editor doesn't open or play this level
        // again.
        if (playOnOpen && openPlayerLevel is not null)
            StartPlay();
        openPlayerLevel = null;
        playOnOpen = false;
    }

    // the scene change resets the time scale after this scene is built
    protected override void OnStart()
    {
        // Test play may already have been started from OnCreated, and it needs time to keep
        // running.
        if (!_playing)
            TimeManager.SetTimeScale(0f);
    }

    protected override void OnDestroyed()
    {
        // EndPlay unregisters these too, but the scene can be left in the middle of a test play,
        // and the handlers would then point to a destroyed component.
        GameActions.OnPlayerShoot.Unregister(OnShot);
        GameActions.OnHostageDie.Unregister(OnHostageDie);
        CancelSolver();
        if (BackManager.HasInstance)
            BackManager.instance?.UnregisterObject(this);
        // The time scale is shared by the whole game, so the editor's freeze must not outlast its
        // scene.
        TimeManager.SetTimeScale(1f);
    }

    private void OpenStartingLevel()
    {
        // A player level is tried first. If it can't be loaded, its error is kept for the status
        // line and the method goes on to the content level, if one was asked for, or to the new
        // level already in _model.
        if (openPlayerLevel is { } name)
        {
            if (_store!.Load(name, out var info, out var error) is { } level)
            {
                _model = new LevelEditorModel(level);
                // The bullet count is stored with the level's info, so it is copied into the model
                // for the editor to show and change.
                _model.Level.GoldenBullets = info.GoldBullets;
                _info = info;
                return;
            }
            _message = error;
        }
        if (editContentLevel > 0)
        {
            var n = editContentLevel;
            // Cleared before the load, so a failure does not make the next visit try the same
            // level again.
            editContentLevel = 0;
            var asset = Engine.Resources.Load<TextAsset>(NormalModeLevelPathParser.LEVEL_PATH_PREFIX + n.ToString(CultureInfo.InvariantCulture) + ".template");
            var err = "";
            // err is filled only when the asset was found and its text refused, which is why the
            // message below adds it only for a non-null asset.
            if (asset is not null && _store!.FromText(asset.Text, "Level" + n, out err) is { } content)
            {
                content.Name = "Level" + n.ToString(CultureInfo.InvariantCulture);
                // The bullet count comes from the standard mode's level data and falls back to 1
                // when any link in that chain is missing.
                content.GoldenBullets = GameModeDataManager.instance?.GetGameModeData(GameMode.Standard)?.GetLevel(n)?.goldBulletCount ?? 1;
                _model = new LevelEditorModel(content);
            }
            else
            {
                _message = T("Editor_CannotOpen", "This level uses parts the editor cannot edit") + (asset is null ? "" : ": " + err);
            }
        }
        // The plain name MyLevel is treated as not yet named and swapped for a numbered one.
        // Levels opened above carry their own names and normally keep them.
        if (_model.Level.Name == "MyLevel")
            _model.Level.Name = NewName();
    }

    /// <summary>
    /// Takes the lowest free number, so gaps are filled: with MyLevel1 and MyLevel3 stored, the
    /// result is MyLevel2. The loop ends at the first name missing from the list.
    /// </summary>
    private string NewName()
    {
        var names = _store!.List();
        for (var i = 1; ; i++)
        {
            var name = "MyLevel" + i.ToString(CultureInfo.InvariantCulture);
            if (!names.Contains(name))
                return name;
        }
    }

    // ---- the level in the view ----------------------------------------------------------------

    private void Rebuild()
    {
        // The old instance goes first, so two copies of the level are not kept side by side. The
        // field is cleared before the try, which leaves it null if building fails.
        if (EngineObject.IsAlive(_levelInstance))
            GameObject.Destroy(_levelInstance!);
        _levelInstance = null;
        try
        {
            var template = _store!.Register(_model.Level);
            _levelInstance = template.Instantiate();
        }
        catch (ContentLoadException e)
        {
            // A level that can't be built is reported and not thrown further. The interface and
            // overlay below are still drawn from the model, so the edit can be continued or
            // undone.
            _message = e.Message;
        }
        RefreshUi();
        DrawOverlay();
    }

    /// <summary>
    /// The common end of an edit: callers pass the model's own verdict, and a refused edit costs no
    /// rebuild. An accepted one drops the solver's proof, which held only for the level as it was.
    /// </summary>
    private void Edited(bool changed)
    {
        if (!changed)
            return;
        _info = _info with { Proven = false, RandomWinRate = 0 };
        Rebuild();
    }

    // ---- per frame ----------------------------------------------------------------------------

    protected override void OnUpdate()
    {
        // Runs ahead of the early returns below, so the sweep is followed during test play and
        // behind an open dialog as well.
        UpdateSolver();
        if (_playing)
        {
            UpdatePlay();
            return;
        }
        if (_popup is not null)
            return;
        var input = Engine.Input;
        var ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        // One chain, so at most one key action runs per frame, with the ctrl combinations tested
        // first.
        if (ctrl && input.GetKeyDown(Key.Z))
            OnUndo();
        else if (ctrl && input.GetKeyDown(Key.Y))
            OnRedo();
        else if (input.GetKeyDown(Key.G))
            OnSnap();
        else if (input.GetKeyDown(Key.X) || input.GetKeyDown(Key.Backspace))
            OnDelete();
        else if (_selected is not null && input.GetKeyDown(Key.Q))
            Edited(_model.Rotate(_selected, shift ? 1f : 15f));
        else if (_selected is not null && input.GetKeyDown(Key.E))
            Edited(_model.Rotate(_selected, shift ? -1f : -15f));
        else if (_selected is not null && input.GetKeyDown(Key.W) && Level.Find(_selected) is { } grow)
            Edited(_model.SetScale(_selected, grow.Scale * 1.1f));
        else if (_selected is not null && input.GetKeyDown(Key.S) && Level.Find(_selected) is { } shrink)
            Edited(_model.SetScale(_selected, shrink.Scale / 1.1f));
        else if (_mode == Mode.Draw && input.GetKeyDown(Key.Enter))
            FinishDrawing();

        if (Camera.Main is not { } camera)
            return;
        var world = camera.ScreenToWorld(input.PointerScreenPosition);
        // With the selection deleted during a drag, the held branch is skipped but the release
        // still reaches EndDrag, which ends the drag without an edit.
        if (input.PointerDown)
            PointerPressed(world, shift, input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt));
        else if (input.PointerHeld && _dragging && _selected is not null)
            Drag(world);
        else if (input.PointerUp && _dragging)
            EndDrag(world);
        // Redrawn each frame while drawing, because the loose end of the outline follows the
        // pointer even when no button is held.
        if (_mode == Mode.Draw)
            DrawOverlay(world);
    }

    private void PointerPressed(Vector2 world, bool shift, bool alt)
    {
        switch (_mode)
        {
            case Mode.Place when _placeKey is not null:
                // One pick from the palette places one piece: the mode and key are reset whether
                // or not the model accepts it.
                var placed = _model.Place(_placeKey, world);
                _mode = Mode.Select;
                _placeKey = null;
                if (placed is not null)
                {
                    _selected = placed.Name;
                    AudioController.instance?.Play("snd_button");
                }
                Edited(placed is not null);
                return;
            case Mode.Draw:
                // Closing needs three points, the fewest that enclose an area. The comparison uses
                // the snapped press, the same value that would be stored, so a press that snaps to
                // within 0.3 of the first point closes the outline instead of adding a near
                // duplicate.
                if (_drawPoints.Count >= 3 && Vector2.Distance(_drawPoints[0], _model.Snapped(world)) < 0.3f)
                    FinishDrawing();
                else
                    _drawPoints.Add(_model.Snapped(world));
                DrawOverlay(world);
                return;
            case Mode.Wire:
                var target = _model.PieceAt(world);
                // Reset before the target is judged, so a miss also ends wiring and the user
                // starts again from the wire button.
                _mode = Mode.Select;
                // A switch can't be wired to itself here. OpenWirePopup may also leave a message
                // instead of a dialog, so the refresh below serves both outcomes.
                if (target is not null && _selected is not null && target.Name != _selected)
                    OpenWirePopup(_selected, target);
                else
                    _message = T("Editor_WireNothing", "No mechanism there");
                RefreshUi();
                return;
        }

        // Cleared on each press that gets this far, or a handle from an earlier drag could be
        // taken for the one in use.
        _dragHandle = Handle.None;
        // the selection's turn and scale handles, then a wall's corners, come before the pieces under them
        if (_selected is not null && Level.Find(_selected) is { } chosen)
        {
            // Handles react within 0.35 units of their centre, and the turn handle wins if both
            // are in reach.
            var handle = Vector2.Distance(world, RotateHandle(chosen)) < 0.35f ? Handle.Rotate
                : Vector2.Distance(world, ScaleHandle(chosen)) < 0.35f ? Handle.Scale : Handle.None;
            if (handle != Handle.None)
            {
                _dragHandle = handle;
                _dragPoint = -1;
                _dragging = true;
                _dragMoved = false;
                return;
            }
        }
        if (_selected is not null && Level.Find(_selected) is { Entry.IsWall: true } wall)
        {
            for (var i = 0; i < wall.Points.Count; i++)
            {
                // Corners are stored in the wall's own space, so they are turned into world
                // positions before being compared with the pointer.
                if (Vector2.Distance(LevelEditorModel.ToWorld(wall, wall.Points[i]), world) > 0.3f)
                    continue;
                if (alt)
                {
                    // Returns without starting a drag, since the removal shifts the indexes of the
                    // corners after it.
                    Edited(_model.RemovePoint(wall.Name, i));
                    return;
                }
                _dragPoint = i;
                _dragging = true;
                _dragMoved = false;
                return;
            }
            // The press has to be inside the outline. Outside it, a shift-click falls through to
            // ordinary selection.
            if (shift && EditorGeometry.Contains(wall.Points, LevelEditorModel.ToLocal(wall, world)))
            {
                InsertNearestEdge(wall, LevelEditorModel.ToLocal(wall, world));
                return;
            }
        }
        var piece = _model.PieceAt(world);
        // A press on empty ground gives null and so clears the selection, which also closes the
        // settings panel in the refresh below.
        _selected = piece?.Name;
        _dragPoint = -1;
        _dragging = piece is not null;
        _dragMoved = false;
        if (piece is not null)
            _dragOffset = piece.Position - world;
        RefreshUi();
        DrawOverlay();
    }

    /// <summary>Where the selection's frame sits: its centre and half size, walls by their outline's bounds.</summary>
    private static (Vector2 Centre, float Half) Frame(EditorPiece piece)
    {
        // The empty check protects Aggregate, which throws on an empty sequence. A wall without
        // points is framed by its position instead.
        if (piece.Entry.IsWall && piece.Points.Count > 0)
        {
            var points = piece.Points.Select(q => LevelEditorModel.ToWorld(piece, q)).ToArray();
            var min = points.Aggregate(Vector2.Min);
            var max = points.Aggregate(Vector2.Max);
            // The frame is square, sized by the longer side plus a margin of 0.1. Bounds from (0,
            // 0) to (4, 2) give centre (2, 1) and half size 2.1.
            return ((min + max) / 2f, MathF.Max(max.X - min.X, max.Y - min.Y) / 2f + 0.1f);
        }
        // Characters are framed 0.8 above their position and other pieces around it. The lift does
        // not grow with the scale, though the half size does: 0.8 at scale 1, 1.6 at scale 2.
        var lift = piece.Entry.Kind is EditorPieceKind.Wizard or EditorPieceKind.Enemy or EditorPieceKind.Hostage ? 0.8f : 0f;
        return (piece.Position + new Vector2(0f, lift), 0.8f * MathF.Max(piece.Scale.X, piece.Scale.Y));
    }

    private static Vector2 RotateHandle(EditorPiece piece)
    {
        var (centre, half) = Frame(piece);
        // Straight above the frame by 0.6, so for a half size of 0.8 the handle is 1.4 over the
        // centre. Drawing and hit testing both use this method and must agree.
        return centre + new Vector2(0f, half + 0.6f);
    }

    private static Vector2 ScaleHandle(EditorPiece piece)
    {
        var (centre, half) = Frame(piece);
        return centre + new Vector2(half, -half);
    }

    /// <summary>
    /// Called once, on release. Both branches compare the release point with where the handle sits
    /// at rest, and hand the model a change relative to the piece's current state.
    /// </summary>
    private void EndHandleDrag(EditorPiece piece, Vector2 world)
    {
        if (_dragHandle == Handle.Rotate)
        {
            // the turn the handle was dragged through about the piece's own place, snapped to 5° on the grid
            var turn = Mathf.Angle(world - piece.Position) - Mathf.Angle(RotateHandle(piece) - piece.Position);
            if (_model.Snap)
                turn = MathF.Round(turn / 5f) * 5f;
            Edited(_model.Rotate(piece.Name, turn));
        }
        else
        {
            var (centre, _) = Frame(piece);
            // The rest distance is the half size times the square root of two. For a half size of
            // 0.8 that is about 1.13, so a release 1.7 from the centre gives a factor near 1.5. A
            // zero distance would divide by zero, so it counts as no change.
            var from = Vector2.Distance(ScaleHandle(piece), centre);
            var factor = from > 0f ? Vector2.Distance(world, centre) / from : 1f;
            if (_model.Snap)
                factor = MathF.Max(0.25f, MathF.Round(factor * 4f) / 4f);
            Edited(_model.SetScale(piece.Name, piece.Scale * factor));
        }
    }

    /// <summary>
    /// Finds the edge closest to the point and inserts there, so the outline keeps its order and
    /// does not jump across itself to a far corner. Expects the point in the wall's own space, like
    /// the corners.
    /// </summary>
    private void InsertNearestEdge(EditorPiece wall, Vector2 local)
    {
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < wall.Points.Count; i++)
        {
            var a = wall.Points[i];
            // The remainder wraps the last corner to the first, so the closing edge is tested too.
            var b = wall.Points[(i + 1) % wall.Points.Count];
            var ab = b - a;
            // Position of the nearest point along the edge, held to 0..1 so that it stays between
            // the two corners. The small floor keeps two equal corners from dividing by zero.
            var t = Math.Clamp(Vector2.Dot(local - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            var d = Vector2.Distance(local, a + ab * t);
            if (d < bestDistance)
            {
                bestDistance = d;
                // The new corner goes after the edge's start. In the square (0,0), (4,0), (4,4),
                // (0,4) the point (2, 0.5) is nearest to the first edge, at t 0.5 and distance
                // 0.5, so the index is 1; for the closing edge it is 4, the end of the list.
                best = i + 1;
            }
        }
        Edited(_model.InsertPoint(wall.Name, best, local));
    }

    private void Drag(Vector2 world)
    {
        // the move becomes one edit when the button comes up; until then only the overlay follows
        _dragMoved = true;
        DrawOverlay(world);
    }

    private void EndDrag(Vector2 world)
    {
        // Cleared first, so that the redraw caused by the edit below shows the piece at rest and
        // not with a drag preview.
        _dragging = false;
        if (!_dragMoved || _selected is null)
        {
            _dragHandle = Handle.None;
            return;
        }
        if (_dragHandle != Handle.None && Level.Find(_selected) is { } handled)
        {
            EndHandleDrag(handled, world);
            _dragHandle = Handle.None;
            return;
        }
        // A corner goes back to the wall's own space before it is stored, while a whole piece
        // moves in world units with the grab offset added.
        if (_dragPoint >= 0 && Level.Find(_selected) is { } wall)
            Edited(_model.MovePoint(_selected, _dragPoint, LevelEditorModel.ToLocal(wall, world)));
        else
            Edited(_model.Move(_selected, world + _dragOffset));
        _dragPoint = -1;
    }

    private void FinishDrawing()
    {
        // The model decides whether the outline is acceptable and returns null if not. The points
        // are dropped in both cases, so a refused wall has to be drawn again from its first point.
        var wall = _model.PlaceWall(_drawPoints);
        _drawPoints.Clear();
        _mode = Mode.Select;
        if (wall is null)
            _message = T("Editor_WallRefused", "That outline crosses itself");
        else
            _selected = wall.Name;
        Edited(wall is not null);
        RefreshUi();
    }

    // ---- overlays -----------------------------------------------------------------------------

    private static readonly Color SelectColour = new(1f, 0.84f, 0.29f, 1f);
    private static readonly Color WireColour = new(1f, 0.55f, 0.2f, 0.95f);
    private static readonly Color GridColour = new(1f, 1f, 1f, 0.12f);
    private static readonly Color DrawColour = new(0.55f, 0.9f, 1f, 1f);

    /// <summary>
    /// Clears the overlay and draws it again from the model and the drag state. The pointer is
    /// passed only when a preview should follow it; without it the selection is drawn at rest.
    /// </summary>
    private void DrawOverlay(Vector2? pointer = null)
    {
        if (_overlay is null)
            return;
        // Copied to a list first, because destroying children while walking the live collection
        // could change it underneath the loop.
        foreach (var child in _overlay.Transform.Children.ToList())
            GameObject.Destroy(child.GameObject);
        _grid?.SetActive(_model.Snap && !_playing);
        // Placed after the clearing, so a call at the start of test play leaves the level without
        // editor lines.
        if (_playing)
            return;
        var t = _overlay.Transform;
        foreach (var piece in Level.Pieces)
        {
            foreach (var wire in piece.Wires)
            {
                // A wire whose target is no longer in the level is skipped.
                if (Level.Find(wire.Target) is { } target)
                    EditorUiKit.Line(t, "Wire", WireColour, 0.09f, 95).SetPositions([piece.Position + new Vector2(0f, 0.3f), target.Position]);
            }
        }
        if (_selected is not null && Level.Find(_selected) is { } sel)
        {
            // How far the whole piece has been dragged, and zero for a corner or handle drag. With
            // the piece at (2, 1), offset (-0.3, -0.1) and pointer (5.3, 1.1) it is (3, 0), and
            // the frame and both handles shift by it while the built level stays put until
            // release.
            var moved = _dragging && _dragMoved && pointer is { } p && _dragPoint < 0 && _dragHandle == Handle.None ? p + _dragOffset - sel.Position : Vector2.Zero;
            var rotateAt = RotateHandle(sel) + moved;
            var scaleAt = ScaleHandle(sel) + moved;
            // Only the handle being dragged follows the pointer. The frame keeps its old size and
            // the piece its old look, as the edit is made on release.
            if (_dragging && _dragMoved && pointer is { } h)
            {
                if (_dragHandle == Handle.Rotate)
                    rotateAt = h;
                else if (_dragHandle == Handle.Scale)
                    scaleAt = h;
            }
            var (frameCentre, frameHalf) = Frame(sel);
            EditorUiKit.Line(t, "RotateStem", SelectColour, 0.05f, 96).SetPositions([frameCentre + moved + new Vector2(0f, frameHalf), rotateAt]);
            Circle(t, rotateAt, 0.2f, SelectColour, 97);
            Square(t, scaleAt, 0.16f, SelectColour, 97);
            if (sel.Entry.IsWall)
            {
                var points = sel.Points.Select(q => LevelEditorModel.ToWorld(sel, q) + moved).ToArray();
                // Only the dragged corner is replaced, by the snapped pointer position, so its two
                // edges stretch while the others stay in place.
                if (_dragging && _dragMoved && _dragPoint >= 0 && pointer is { } at)
                    points[_dragPoint] = _model.Snapped(at);
                EditorUiKit.Line(t, "Selection", SelectColour, 0.08f, 96, loop: true).SetPositions(points);
                foreach (var q in points)
                    Square(t, q, 0.16f, SelectColour, 97);
            }
            else
            {
                Square(t, frameCentre + moved, frameHalf, SelectColour, 96);
            }
        }
        if (_mode == Mode.Draw && (_drawPoints.Count > 0 || pointer is not null))
        {
            var points = new List<Vector2>(_drawPoints);
            // Adds the pointer as a temporary last point in a copy of the list, so the preview
            // never enters _drawPoints.
            if (pointer is { } at)
                points.Add(_model.Snapped(at));
            if (points.Count >= 2)
                EditorUiKit.Line(t, "Drawing", DrawColour, 0.08f, 96).SetPositions(points.ToArray());
            foreach (var q in _drawPoints)
                Square(t, q, 0.14f, DrawColour, 97);
        }
    }

    // the grid never changes, only shows or hides with the snap: built once, not with every redraw of the overlay
    private static GameObject BuildGrid()
    {
        // A root object of its own and not a child of the overlay, whose children are destroyed on
        // each redraw.
        var grid = new GameObject("EditorGrid");
        var t = grid.Transform;
        for (var x = -8; x <= 8; x++)
            EditorUiKit.Line(t, "GridX", GridColour, 0.025f, 90).SetPositions([new Vector2(x, -16f), new Vector2(x, 16f)]);
        for (var y = -15; y <= 15; y++)
            EditorUiKit.Line(t, "GridY", GridColour, 0.025f, 90).SetPositions([new Vector2(-9f, y), new Vector2(9f, y)]);
        return grid;
    }

    private static void Circle(Transform parent, Vector2 centre, float radius, Color colour, int order)
    {
        var points = new Vector2[16];
        for (var i = 0; i < points.Length; i++)
        {
            // Sixteen corners at steps of 22.5 degrees. The line is drawn as a loop, so the first
            // point isn't repeated at the end.
            var a = i * (2f * MathF.PI / points.Length);
            points[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        EditorUiKit.Line(parent, "Handle", colour, 0.06f, order, loop: true).SetPositions(points);
    }

    private static void Square(Transform parent, Vector2 centre, float half, Color colour, int order) =>
        EditorUiKit.Line(parent, "Handle", colour, 0.06f, order, loop: true).SetPositions([
            centre + new Vector2(-half, -half), centre + new Vector2(half, -half), centre + new Vector2(half, half), centre + new Vector2(-half, half)]);

    // ---- the bar, the palette and the status line --------------------------------------------

    private void BuildUi()
    {
        var canvasObject = GameObject.CreateUi("EditorCanvas");
        canvasObject.AddComponent<Canvas>().SortOrder = 20;
        canvasObject.AddComponent<CanvasScaler>();
        // Panels, dialogs and the play display are all parented to this, so it has to be set
        // before BuildPalette and the first Rebuild.
        _canvas = canvasObject.RectTransform!;
        var top = new Vector2(0.5f, 1f);

        var bar = EditorUiKit.Panel(_canvas, "Bar", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -140f), new Vector2(0f, 280f));
        _bar = bar.GameObject;
        var b = bar.Transform;
        EditorUiKit.Button(b, "Back", "red", new Vector2(0f, 1f), new Vector2(80f, -70f), new Vector2(120f, 110f), OnBack, icon: "Sprites/UI:icon_back");
        _title = EditorUiKit.Label(b, "", 46f, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-40f, -70f), new Vector2(560f, 110f));
        EditorUiKit.Button(b, "Save", "blue", new Vector2(1f, 1f), new Vector2(-230f, -70f), new Vector2(170f, 110f), OnSave, text: T("Editor_Save", "SAVE"), fontSize: 38f);
        EditorUiKit.Button(b, "Play", "green", new Vector2(1f, 1f), new Vector2(-80f, -70f), new Vector2(120f, 110f), StartPlay, icon: "Sprites/UI:icon_play");

        var tools = new (string Name, string Label, Action Click)[]
        {
            ("Add", "+", TogglePalette),
            ("Undo", T("Editor_Undo", "UNDO"), OnUndo),
            ("Redo", T("Editor_Redo", "REDO"), OnRedo),
            ("Snap", "", OnSnap),
            ("Size", "", OnSize),
            ("Gold", "", OnGold),
            ("Wire", T("Editor_Wire", "WIRE"), OnWire),
            ("Delete", T("Editor_Delete", "DEL"), OnDelete),
        };
        for (var i = 0; i < tools.Length; i++)
        {
            var (name, label, click) = tools[i];
            var colour = name == "Add" ? "green" : name == "Delete" ? "red" : "blue";
            // Buttons are 133 apart from 72, so the eight tools end at 72 + 7 * 133 = 1003.
            // Another tool would need a smaller step or a second row to keep within a similar
            // width.
            var button = EditorUiKit.Button(b, name, colour, new Vector2(0f, 1f), new Vector2(72f + i * 133f, -205f), new Vector2(124f, 100f), click,
                text: label, fontSize: name == "Add" ? 64f : 28f);
            var text = button.GetComponentInChildren<Text>();
            // These three labels are created empty and filled by RefreshUi, because their text
            // depends on the level or the snap.
            if (name == "Snap")
                _snapLabel = text;
            else if (name == "Size")
                _sizeLabel = text;
            else if (name == "Gold")
                _goldLabel = text;
        }

        var statusPanel = EditorUiKit.Panel(_canvas, "StatusBar", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 55f), new Vector2(0f, 110f));
        // Lets the pointer through, since the bar only shows text.
        statusPanel.RaycastTarget = false;
        _status = EditorUiKit.Label(statusPanel.Transform, "", 36f, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-40f, 0f));
        _status.Wrap = true;

        BuildPalette();
    }

    private static string KindColour(EditorPieceKind kind) => kind switch
    {
        EditorPieceKind.Enemy or EditorPieceKind.Wizard or EditorPieceKind.Hostage => "green",
        EditorPieceKind.Switch or EditorPieceKind.Mechanism => "red",
        _ => "blue",
    };

    private void BuildPalette()
    {
        const int columns = 5;
        var entries = EditorPalette.Entries;
        // as tall as its rows need, hanging from under the bar
        var height = 24f + (entries.Count + columns - 1) / columns * 72f;
        // Half the height is taken off the offset, so the top edge stays at -290, just under the
        // 280 tall bar, however many rows there are.
        var panel = EditorUiKit.Panel(_canvas!, "Palette", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -290f - height / 2f), new Vector2(1040f, height), "Sprites/UI:panel");
        _palette = panel.GameObject;
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var col = i % columns;
            var row = i / columns;
            var key = entry.Key;
            EditorUiKit.Button(panel.Transform, "Piece_" + key, KindColour(entry.Kind), new Vector2(0f, 1f),
                new Vector2(112f + col * 204f, -48f - row * 72f), new Vector2(196f, 64f), () => PickPiece(key),
                text: T("Editor_Piece_" + key, key), fontSize: 24f);
        }
        _palette.SetActive(false);
    }

    private void TogglePalette()
    {
        if (_palette is null)
            return;
        AudioController.instance?.Play("snd_button");
        _palette.SetActive(!_palette.ActiveSelf);
    }

    private void PickPiece(string key)
    {
        AudioController.instance?.Play("snd_button");
        _palette?.SetActive(false);
        // A wall has no single place to click, so it starts an outline; other pieces wait for one
        // press in the level.
        if (key == EditorPalette.WallKey)
        {
            _mode = Mode.Draw;
            _drawPoints.Clear();
        }
        else
        {
            _mode = Mode.Place;
            _placeKey = key;
        }
        RefreshUi();
    }

    private void RefreshUi()
    {
        // Comes before the null checks below, and reads the mode and selection, so both have to be
        // up to date before RefreshUi is called.
        RefreshSettings();
        if (_title is not null)
            _title.Content = Level.Name + (_model.Dirty ? " *" : "");
        if (_sizeLabel is not null)
            _sizeLabel.Content = Level.Size switch { LevelSize.Small => "S", LevelSize.Large => "L", _ => "M" };
        if (_goldLabel is not null)
            _goldLabel.Content = T("Editor_Gold", "GOLD") + " " + Level.GoldenBullets.ToString(CultureInfo.InvariantCulture);
        if (_snapLabel is not null)
            _snapLabel.Content = _model.Snap ? "#" : "·";
        if (_status is null)
            return;
        string line;
        if (_message.Length > 0)
        {
            // Shown once: the next refresh goes back to the hint for the mode, the selected piece
            // or the level summary.
            line = _message;
            _message = "";
        }
        else
        {
            line = _mode switch
            {
                Mode.Place => T("Editor_PlaceHint", "Click in the level to place") + ": " + T("Editor_Piece_" + _placeKey, _placeKey ?? ""),
                Mode.Draw => T("Editor_DrawHint", "Click the wall's points; Enter or the first point closes it"),
                Mode.Wire => T("Editor_WireHint", "Click the mechanism this switch drives"),
                _ => _selected is { } s && Level.Find(s) is { } p ? Describe(p) : Summary(),
            };
        }
        _status.Content = line;
    }

    private string Describe(EditorPiece p) =>
        string.Create(CultureInfo.InvariantCulture, $"{p.Name}  ({p.Position.X:0.##}, {p.Position.Y:0.##})  {p.Rotation:0.#}°  ×{p.Scale.X:0.##}")
        + (p.Wires.Count > 0 ? "  · " + string.Join(", ", p.Wires.Select(w => w.List + " » " + w.Target + "." + w.Operation)) : "");

    private string Summary()
    {
        var proof = _info.Proven
            ? string.Create(CultureInfo.InvariantCulture, $"random_win_rate {_info.RandomWinRate:0.####}")
            : T("Editor_Unproven", "unproven");
        return string.Create(CultureInfo.InvariantCulture, $"{Level.Pieces.Count} ") + T("Editor_Pieces", "pieces") + " · " + proof;
    }

    // ---- the selected piece's settings ---------------------------------------------------------

    /// <summary>Steps the selection's setting <paramref name="key"/> up or down (as the panel's buttons do); false when nothing changed.</summary>
    public bool StepSelectedSetting(string key, int steps)
    {
        // The model refuses a step it can't make, and then no sound is played and nothing is
        // rebuilt. The panel's buttons stay in place through the rebuild because the selection is
        // the same.
        if (_selected is null || !_model.StepSetting(_selected, key, steps))
            return false;
        AudioController.instance?.Play("snd_button");
        Edited(true);
        return true;
    }

    /// <summary>The settings panel's rows as shown: each setting's key and the value it reads.</summary>
    public IReadOnlyList<(string Key, string Value)> SettingsShown =>
        _settingValues.Select(r => (r.Setting.Key, r.Value.Content)).ToList();

    private static string FormatSetting(PieceSetting setting, float v) =>
        setting.IsFlag ? (v != 0f ? T("Editor_On", "on") : T("Editor_Off", "off"))
        : setting.Options is { } options ? T("Editor_Option_" + options[(int)v].Replace('/', '_'), options[(int)v][(options[(int)v].IndexOf('/') + 1)..])
        : v.ToString("0.##", CultureInfo.InvariantCulture);

    // the panel is made again only when the selection changes: its own buttons must outlive their clicks
    private void RefreshSettings()
    {
        // Null during test play and in the other modes, which takes the panel away then and brings
        // it back with Select.
        var piece = !_playing && _mode == Mode.Select && _selected is { } name ? Level.Find(name) : null;
        // Null also for a piece without settings, so no empty panel is built. The palette key is
        // part of the identity because the rows depend on the kind of piece, not only on its name.
        var forKey = piece is { Entry.Settings.Count: > 0 } ? piece.Name + "/" + piece.Key : null;
        if (forKey != _settingsFor)
        {
            if (_settingsPanel is not null)
                GameObject.Destroy(_settingsPanel);
            _settingsPanel = null;
            // These labels belong to the panel just destroyed and must not be written to again.
            _settingValues.Clear();
            _settingsFor = forKey;
            if (forKey is not null && _canvas is not null)
                BuildSettings(piece!);
        }
        if (piece is null)
            return;
        foreach (var (setting, value) in _settingValues)
            value.Content = FormatSetting(setting, LevelEditorModel.SettingValue(piece, setting));
    }

    private void BuildSettings(EditorPiece piece)
    {
        var settings = piece.Entry.Settings;
        const float row = 72f;
        // A header of 76 and 72 per row: three settings give 292. With half of that added to the
        // offset, the panel's bottom edge stays at 130, above the 110 tall status bar.
        var height = 76f + settings.Count * row;
        // bottom right, over the status line, clear of the bar and the wizard's side of the level
        var panel = EditorUiKit.Panel(_canvas!, "Settings", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-300f, 130f + height / 2f), new Vector2(580f, height));
        _settingsPanel = panel.GameObject;
        var t = panel.Transform;
        EditorUiKit.Label(t, T("Editor_Settings", "Settings") + " · " + T("Editor_Piece_" + piece.Key, piece.Key), 30f,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -38f), new Vector2(-30f, 60f));
        for (var i = 0; i < settings.Count; i++)
        {
            var setting = settings[i];
            var key = setting.Key;
            // Centre of the row, measured down from the panel's top: -106 for the first, then 72
            // lower for each that follows.
            var y = -76f - i * row - row / 2f + 6f;
            EditorUiKit.Label(t, T("Editor_Setting_" + setting.Component + "_" + setting.Field, setting.Field), 28f,
                new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(172f, y), new Vector2(270f, 70f), TextAnchor.MiddleLeft);
            EditorUiKit.Button(t, "Less_" + setting.Field, "red", new Vector2(0f, 1f), new Vector2(340f, y), new Vector2(76f, 62f),
                () => StepSelectedSetting(key, -1), text: "−", fontSize: 44f);
            var value = EditorUiKit.Label(t, "", 32f, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(428f, y), new Vector2(100f, 70f));
            EditorUiKit.Button(t, "More_" + setting.Field, "green", new Vector2(0f, 1f), new Vector2(516f, y), new Vector2(76f, 62f),
                () => StepSelectedSetting(key, 1), text: "+", fontSize: 44f);
            _settingValues.Add((setting, value));
        }
    }

    // ---- tool buttons -------------------------------------------------------------------------

    public void OnUndo()
    {
        AudioController.instance?.Play("snd_button");
        // Calls Rebuild directly and not Edited, as the model has already put its state back and
        // only the view has to follow.
        if (_model.Undo())
            Rebuild();
    }

    public void OnRedo()
    {
        AudioController.instance?.Play("snd_button");
        if (_model.Redo())
            Rebuild();
    }

    public void OnSnap()
    {
        _model.Snap = !_model.Snap;
        // The snap is a way of working and not part of the level, so the label and grid are
        // refreshed without a rebuild and the proof is kept.
        RefreshUi();
        DrawOverlay();
    }

    public void OnSize()
    {
        AudioController.instance?.Play("snd_button");
        // Steps through the values 0, 1, 2 and back to 0, so it relies on LevelSize having just
        // those three.
        Edited(_model.SetSize((LevelSize)(((int)Level.Size + 1) % 3)));
    }

    public void OnGold()
    {
        AudioController.instance?.Play("snd_button");
        // Counts up to the maximum and then starts at 0 again: with a maximum of 5, 5 leads to 6 %
        // 6 = 0.
        Edited(_model.SetGoldenBullets((Level.GoldenBullets + 1) % (EditorLevel.MaxGoldenBullets + 1)));
    }

    public void OnDelete()
    {
        if (_selected is null)
            return;
        AudioController.instance?.Play("snd_button");
        var changed = _model.Delete(_selected);
        // Cleared before Edited, so the refresh inside it already closes the settings panel and
        // draws no frame.
        _selected = null;
        Edited(changed);
    }

    public void OnWire()
    {
        AudioController.instance?.Play("snd_button");
        // The pattern also fails for a null lookup, so a selection that has vanished gets the same
        // message as a piece that is not a switch.
        if (_selected is null || Level.Find(_selected) is not { Entry.IsSwitch: true })
        {
            _message = T("Editor_WireSelectSwitch", "Select a switch first, then wire it");
            RefreshUi();
            return;
        }
        _mode = Mode.Wire;
        RefreshUi();
    }

    /// <summary>
    /// Offers the pairs of switch list and target operation as buttons. Opens no dialog when the
    /// target has no operations, and leaves a message that the caller has to show with RefreshUi.
    /// </summary>
    private void OpenWirePopup(string switchName, EditorPiece target)
    {
        var ops = LevelEditorModel.OperationsFor(target, Engine.Resources.ComponentTypes);
        // Relies on OnWire having checked that the selection exists and is a switch; SwitchLists
        // below depends on the same check.
        var sw = Level.Find(switchName)!;
        if (ops.Count == 0)
        {
            _message = target.Name + ": " + T("Editor_WireNothing", "No mechanism there");
            return;
        }
        var choices = new List<(string List, string Op)>();
        foreach (var list in sw.Entry.SwitchLists!)
            foreach (var op in ops)
                choices.Add((list, op));
        // Twelve at most, which bounds the dialog's height at 200 + 12 * 84 = 1208.
        choices = choices.Take(12).ToList();
        var height = 200f + choices.Count * 84f;
        var popup = EditorUiKit.Panel(_canvas!, "WirePopup", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, height), "Sprites/UI:panel");
        _popup = popup.GameObject;
        var title = EditorUiKit.Label(popup.Transform, switchName + " » " + target.Name, 44f, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(820f, 80f));
        title.Color = Color.White;
        for (var i = 0; i < choices.Count; i++)
        {
            var (list, op) = choices[i];
            EditorUiKit.Button(popup.Transform, "Choice" + i, "blue", new Vector2(0.5f, 1f), new Vector2(0f, -150f - i * 84f), new Vector2(800f, 74f), () =>
            {
                // The dialog is closed before the edit, so that the rebuild and its refresh run
                // with the editor already back in its normal state.
                ClosePopup();
                Edited(_model.Wire(switchName, list, target.Name, op, Engine.Resources.ComponentTypes));
            }, text: list + " » " + op, fontSize: 30f);
        }
        EditorUiKit.Button(popup.Transform, "Cancel", "red", new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(80f, 80f), ClosePopup, icon: "Sprites/UI:icon_close");
    }

    private void ClosePopup()
    {
        AudioController.instance?.Play("snd_button");
        if (_popup is not null)
            GameObject.Destroy(_popup);
        // This is what lets OnUpdate take keys and the pointer again.
        _popup = null;
        RefreshUi();
    }

    // ---- saving -------------------------------------------------------------------------------

    // saving and test play both need the wizard and an enemy; true (with the reason shown) when one is missing
    private bool RefuseUnplayable()
    {
        // The model returns the text key of what is missing, or null when the level is complete.
        // The key also picks the fallback text, so a new kind of requirement would need its own
        // wording here.
        if (_model.MissingForPlay() is not { } missing)
            return false;
        _message = T(missing, missing == "Editor_NeedsWizard" ? "The level needs the wizard" : "The level needs an enemy");
        RefreshUi();
        return true;
    }

    public void OnSave()
    {
        AudioController.instance?.Play("snd_button");
        if (RefuseUnplayable())
            return;
        // Saved as unproven, since a proof can only come from a sweep of the saved level.
        _info = new PlayerLevelInfo(Level.GoldenBullets, false, 0);
        string? contentFolder = null;
        // Needs both the switch and a known content root. Otherwise the folder stays null, and
        // that also decides below whether the solver is started.
        if (saveToContent && Engine.Resources.ContentRoot is { } root)
            contentFolder = Path.Combine(root, "Levels", "Player");
        if (_store!.Save(Level, _info, out var error, contentFolder))
        {
            // Clears the unsaved mark, which UpdateSolver relies on: a result is applied only if
            // the level hasn't been edited since.
            _model.MarkSaved();
            _message = T("Editor_Saved", "Saved") + " · " + T("Editor_Unproven", "unproven");
            if (contentFolder is null)
                StartSolver(Level.Name);
        }
        else
        {
            _message = T("Editor_SaveRefused", "Not saved") + ": " + error;
        }
        RefreshUi();
    }

    // ---- the solver ---------------------------------------------------------------------------

    private void StartSolver(string name)
    {
        // One sweep at a time: saving again drops the sweep of the older save and its panel before
        // the new one starts.
        CancelSolver();
        _solver = solverStarter?.Invoke(name);
        // With no starter set, or a starter that returns null, there is no panel and the level
        // just stays unproven.
        if (_solver is null)
            return;
        _solverLevel = name;
        var panel = EditorUiKit.Panel(_canvas!, "SolverPanel", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(1000f, 130f));
        _solverPanel = panel.GameObject;
        var track = EditorUiKit.Panel(panel.Transform, "Track", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(360f, 0f), new Vector2(660f, 56f), "Sprites/UI:button_disabled");
        track.RaycastTarget = false;
        var fill = EditorUiKit.Panel(track.Transform, "Fill", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 56f), "Sprites/UI:button_green");
        fill.RaycastTarget = false;
        _solverFill = fill.Transform as RectTransform;
        // The pivot sits on the left edge, so widening the bar in UpdateSolver makes it grow to
        // the right and not from its middle.
        _solverFill!.Pivot = new Vector2(0f, 0.5f);
        _solverText = EditorUiKit.Label(track.Transform, "", 30f, Vector2.Zero, Vector2.One, new Vector2(0f, 2f), Vector2.Zero);
        EditorUiKit.Button(panel.Transform, "CancelSolver", "red", new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(230f, 96f), CancelSolverPressed,
            text: T("Editor_Cancel", "CANCEL"), fontSize: 32f);
    }

    private void UpdateSolver()
    {
        if (_solver is null)
            return;
        // At least 1, so a job that has not counted its work yet doesn't divide by zero. The fill
        // is the done share of 660: 150 of 600 gives 165.
        var total = Math.Max(1, _solver.Total);
        if (_solverFill is not null)
            _solverFill.SizeDelta = new Vector2(660f * Math.Clamp(_solver.Done / (float)total, 0f, 1f), 56f);
        if (_solverText is not null)
            _solverText.Content = T("Editor_Solving", "Solving") + string.Create(CultureInfo.InvariantCulture, $" {_solver.Done}/{total}");
        if (!_solver.Finished)
            return;
        var error = _solver.Error;
        // Cleared as soon as the end is seen, so the result is handled once and not again on the
        // next frame.
        _solver = null;
        CloseSolverPanel();
        if (error is not null)
        {
            _message = T("Editor_SolveFailed", "The solver stopped") + ": " + error;
        }
        else if (_solverLevel is { } name && _store!.Load(name, out var info, out _) is not null && name == Level.Name && !_model.Dirty)
        {
            _info = info;
            _message = info.Proven
                ? string.Create(CultureInfo.InvariantCulture, $"{T("Editor_Proven", "Proven")} · random_win_rate {info.RandomWinRate:0.####}")
                : T("Editor_NotProven", "No single shot wins: saved, unproven");
        }
        RefreshUi();
    }

    private void CancelSolverPressed()
    {
        AudioController.instance?.Play("snd_button");
        CancelSolver();
        _message = T("Editor_SolveCancelled", "Solver cancelled: the level stays unproven");
        RefreshUi();
    }

    private void CancelSolver()
    {
        // Works with or without a running sweep, as saving, leaving the scene and the cancel
        // button all come through here.
        _solver?.Cancel();
        _solver = null;
        CloseSolverPanel();
    }

    private void CloseSolverPanel()
    {
        if (_solverPanel is not null)
            GameObject.Destroy(_solverPanel);
        _solverPanel = null;
        _solverFill = null;
        _solverText = null;
    }

    // ---- test play ----------------------------------------------------------------------------

    public void StartPlay()
    {
        if (_playing)
            return;
        AudioController.instance?.Play("snd_button");
        // Checked before any state changes, so a refusal leaves the editor as it was. This also
        // covers a play asked for on opening when the level could not be loaded.
        if (RefuseUnplayable())
            return;
        // Set before the overlay and the level are redrawn, because both read it: the overlay then
        // stays empty and the settings panel closes.
        _playing = true;
        _shotsFired = 0;
        _playEnded = false;
        _hostageDown = false;
        _palette?.SetActive(false);
        _bar?.SetActive(false);
        // the sweep goes on behind the play; its bar comes back with the edit
        _solverPanel?.SetActive(false);
        // The label's parent is the status bar's panel, so the whole bar is hidden and not just
        // its text.
        _status?.Transform.Parent?.GameObject.SetActive(false);
        DrawOverlay();
        // Play starts from a fresh build of the model, not from the frozen instance, and time is
        // released only once that build is in place.
        Rebuild();
        TimeManager.SetTimeScale(1f);
        GameActions.OnPlayerShoot.Register(OnShot);
        GameActions.OnHostageDie.Register(OnHostageDie);
        if (_levelInstance is not null)
        {
            var input = new GameObject("Input");
            // Made a child of the level, so the Rebuild in EndPlay destroys it together with the
            // level and the editor is left without aiming.
            input.Transform.SetParent(_levelInstance.Transform, false);
            input.AddComponent<InputController>();
        }
        BuildPlayHud();
    }

    private void OnShot(GameObject bullet) => _shotsFired++;

    private void OnHostageDie() => _hostageDown = true;

    /// <summary>
    /// Derived from the shots counted since the play began, so the level's own bullet count is
    /// never used up by testing.
    /// </summary>
    private int BulletsLeft => Level.GoldenBullets + GameData.NORMAL_BULLETS - _shotsFired;

    private void BuildPlayHud()
    {
        var hud = EditorUiKit.Rect(_canvas!, "PlayHud", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        _playHud = hud.GameObject;
        EditorUiKit.Button(hud, "BackToEdit", "red", new Vector2(0f, 1f), new Vector2(100f, -90f), new Vector2(150f, 140f), EndPlay, icon: "Sprites/UI:icon_back");
        var banner = EditorUiKit.Panel(hud, "Banner", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(30f, -90f), new Vector2(620f, 120f), "Sprites/UI:banner_ribbon");
        banner.RaycastTarget = false;
        _playStatus = EditorUiKit.Label(banner.Transform, "", 40f, Vector2.Zero, Vector2.One, new Vector2(0f, 8f), new Vector2(-60f, 0f));
        UpdatePlayStatus();
    }

    private void UpdatePlayStatus()
    {
        if (_playStatus is null)
            return;
        _playStatus.Content = T("Editor_TestPlay", "TEST PLAY") + " · " + T("Editor_Bullets", "bullets") + " " + BulletsLeft.ToString(CultureInfo.InvariantCulture);
    }

    private void UpdatePlay()
    {
        // A back press is handled by OnBackAction, which ends the play, so no result is judged in
        // that frame.
        if (Engine.Input.BackPressed)
            return;
        UpdatePlayStatus();
        // Tested ahead of the win, so a shot that clears the enemies and also strikes a hostage
        // counts as a loss.
        if (_hostageDown && !_playEnded)
        {
            // a struck hostage ends the try at once, whatever is still in flight
            _playEnded = true;
            GameActions.OnInputEnableChanged.Rise(false);
            if (_playStatus is not null)
                _playStatus.Content = T("Editor_PlayHostage", "HOSTAGE HIT");
            AudioController.instance?.Play("snd_death_hostage");
            return;
        }
        // Nothing is decided before the first shot or while a bullet is still in play, since that
        // bullet may yet change the outcome.
        if (_playEnded || _shotsFired == 0 || GameController.GetGameModeBulletsExisting() > 0)
            return;
        var won = Game.Enemies.EnemyController.ENEMIES_ALIVE == 0;
        // Enemies remain but so do bullets, so the try goes on. With 3 bullets and 2 fired, one is
        // left and the player may shoot again; after the third the same test lets the loss
        // through.
        if (!won && BulletsLeft > 0)
            return;
        _playEnded = true;
        GameActions.OnInputEnableChanged.Rise(false);
        if (_playStatus is not null)
            _playStatus.Content = won ? T("Editor_PlayWon", "CLEARED!") : T("Editor_PlayLost", "OUT OF BULLETS");
        AudioController.instance?.Play(won ? "snd_win" : "snd_lose");
    }

    /// <summary>Back from the test play to the edit, as it was before it.</summary>
    public void EndPlay()
    {
        if (!_playing)
            return;
        AudioController.instance?.Play("snd_button");
        GameActions.OnPlayerShoot.Unregister(OnShot);
        GameActions.OnHostageDie.Unregister(OnHostageDie);
        // Gathered by type, because Rebuild destroys only the level instance and a bullet outside
        // it would be left hanging in the frozen editor.
        foreach (var bullet in Engine.FindAll<BulletBehaviour>())
            GameObject.Destroy(bullet.GameObject);
        // Cleared before Rebuild, so the overlay, grid and settings panel are drawn again.
        _playing = false;
        if (_playHud is not null)
            GameObject.Destroy(_playHud);
        _playHud = null;
        _bar?.SetActive(true);
        _solverPanel?.SetActive(true);
        _status?.Transform.Parent?.GameObject.SetActive(true);
        TimeManager.SetTimeScale(0f);
        // A finished try switched the input off through this same event, and without this the next
        // test play would begin with it off.
        GameActions.OnInputEnableChanged.Rise(true);
        // Builds the level again from the model, which the play did not touch, so pieces that were
        // moved or destroyed are back.
        Rebuild();
    }

    // ---- leaving ------------------------------------------------------------------------------

    public void OnBackAction()
    {
        // Back undoes one layer at a time: the test play, then an open dialog, and only then the
        // editor itself.
        if (_playing)
        {
            EndPlay();
            return;
        }
        if (_popup is not null)
        {
            ClosePopup();
            return;
        }
        OnBack();
    }

    public void OnBack()
    {
        AudioController.instance?.Play("snd_button");
        if (_model.Dirty && _popup is null)
        {
            // The dialog decides from here on: its red button calls Leave directly, and the green
            // one only closes it.
            OpenLeavePopup();
            return;
        }
        Leave();
    }

    private void OpenLeavePopup()
    {
        var popup = EditorUiKit.Panel(_canvas!, "LeavePopup", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 460f), "Sprites/UI:panel");
        _popup = popup.GameObject;
        var q = EditorUiKit.Label(popup.Transform, T("Editor_LeaveUnsaved", "Leave without saving?"), 50f, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(780f, 140f));
        q.Wrap = true;
        EditorUiKit.Button(popup.Transform, "Leave", "red", new Vector2(0.5f, 0f), new Vector2(-190f, 110f), new Vector2(320f, 130f), Leave, text: T("Editor_Leave", "LEAVE"));
        EditorUiKit.Button(popup.Transform, "Stay", "green", new Vector2(0.5f, 0f), new Vector2(190f, 110f), new Vector2(320f, 130f), ClosePopup, text: T("Editor_Stay", "STAY"));
    }

    private void Leave()
    {
        _popup = null;
        // Lifts the editor's freeze before the scene change is asked for, and does not wait for
        // OnDestroyed to do it.
        TimeManager.SetTimeScale(1f);
        LoadingCanvasController.LoadScene(LoadingSceneController.MAIN_MENU_SCENE);
    }
}
