using System.Numerics;
using Engine;
using Engine.Content;
using Game.Levels;

namespace Game.Editor;

/// <summary>
/// The editor's level and every edit that can be made to it, with no window: placing, moving,
/// rotating, scaling and deleting pieces, editing a wall's outline point by point, the level's
/// size and golden bullets, and wiring a switch's list to an operation of a mechanism. Each edit
/// that changes anything is one step of undo; a new edit clears what could be redone. Positions
/// snap to <see cref="GridSize"/> while <see cref="Snap"/> is on. An edit that cannot be made
/// (an unknown piece, a second wizard, an operation the registry does not have) changes nothing
/// and returns false or null.
/// </summary>
public sealed class LevelEditorModel
{
    public const int MaxPieces = 200;
    public const int MaxWallPoints = 64;
    public const int MaxWiresPerSwitch = 16;
    public const float MaxCoordinate = 50f;
    public const float MinScale = 0.1f;
    public const float MaxScale = 10f;
    public const int MaxUndo = 500;

    private readonly List<EditorLevel> _undo = [];
    private readonly List<EditorLevel> _redo = [];
    private int _savedVersion;
    private int _version;

    public LevelEditorModel(EditorLevel? level = null)
    {
        Level = level ?? NewLevel();
    }

    public EditorLevel Level { get; private set; }

    public bool Snap { get; set; } = true;

    public float GridSize { get; set; } = 0.25f;

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    /// <summary>True when the level differs from the one last saved (or loaded).</summary>
    public bool Dirty => _version != _savedVersion;

    public void MarkSaved() => _savedVersion = _version;

    /// <summary>A new level: the stone frame of the first world's levels and the wizard on its floor.</summary>
    public static EditorLevel NewLevel()
    {
        var level = new EditorLevel();
        level.Pieces.Add(Wall("Floor", [new(-9.25f, -16f), new(9.25f, -16f), new(9.25f, -7f), new(-9.25f, -7f)]));
        level.Pieces.Add(Wall("WallLeft", [new(-9.25f, -7f), new(-6.25f, -7f), new(-6.25f, 16f), new(-9.25f, 16f)]));
        level.Pieces.Add(Wall("WallRight", [new(6.25f, -7f), new(9.25f, -7f), new(9.25f, 16f), new(6.25f, 16f)]));
        level.Pieces.Add(new EditorPiece { Key = "Wizard", Name = "Player", Position = new Vector2(-4.9f, -7f) });
        return level;
    }

    private static EditorPiece Wall(string name, List<Vector2> points) => new() { Key = EditorPalette.WallKey, Name = name, Points = points };

    public Vector2 Snapped(Vector2 p)
    {
        if (!Snap || GridSize <= 0f)
            return p;
        return new Vector2(MathF.Round(p.X / GridSize) * GridSize, MathF.Round(p.Y / GridSize) * GridSize);
    }

    private static bool InBounds(Vector2 p) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && MathF.Abs(p.X) <= MaxCoordinate && MathF.Abs(p.Y) <= MaxCoordinate;

    // ---- undo ----------------------------------------------------------------------------------

    private void Remember()
    {
        _undo.Add(Level.Clone());
        if (_undo.Count > MaxUndo)
            _undo.RemoveAt(0);
        _redo.Clear();
        _version++;
    }

    public bool Undo()
    {
        if (_undo.Count == 0)
            return false;
        _redo.Add(Level);
        Level = _undo[^1];
        _undo.RemoveAt(_undo.Count - 1);
        _version--;
        return true;
    }

    public bool Redo()
    {
        if (_redo.Count == 0)
            return false;
        _undo.Add(Level);
        Level = _redo[^1];
        _redo.RemoveAt(_redo.Count - 1);
        _version++;
        return true;
    }

    // ---- pieces --------------------------------------------------------------------------------

    /// <summary>Places a new piece of <paramref name="key"/> at <paramref name="position"/>; a wall gets a 2 × 1 block outline.</summary>
    public EditorPiece? Place(string key, Vector2 position)
    {
        var entry = EditorPalette.Find(key);
        position = Snapped(position);
        if (entry is null || !InBounds(position) || Level.Pieces.Count >= MaxPieces)
            return null;
        if (entry.Kind == EditorPieceKind.Wizard && Level.Pieces.Any(p => p.Entry.Kind == EditorPieceKind.Wizard))
            return null;
        Remember();
        var piece = new EditorPiece
        {
            Key = key,
            Name = entry.Kind == EditorPieceKind.Wizard ? "Player" : UniqueName(entry.BaseName),
            Position = position,
        };
        if (entry.IsWall)
            piece.Points = [new(-1f, -0.5f), new(1f, -0.5f), new(1f, 0.5f), new(-1f, 0.5f)];
        Level.Pieces.Add(piece);
        if (entry.Link is { } link)
        {
            piece.Link = NearestLinkTarget(piece);
            if (link.Mutual && piece.Link is { } twin && Level.Find(twin) is { Link: null } other)
                other.Link = piece.Name;
        }
        // pieces dropped before anything they could refer to was there take this one
        foreach (var waiting in Level.Pieces.Where(p => p != piece && p.Link is null && p.Entry.Link is { } l && l.Accepts(entry)
                     && Vector2.Distance(p.Position, piece.Position) <= l.Reach).ToList())
        {
            if (waiting.Entry.Link!.Mutual)
            {
                // a twin pairs once, and only with a piece that has no twin of its own yet
                if (piece.Link is not null)
                    continue;
                piece.Link = waiting.Name;
            }
            waiting.Link = piece.Name;
        }
        return piece;
    }

    /// <summary>
    /// The piece nearest to <paramref name="piece"/> that its link may refer to (for a twin, one not
    /// yet paired first): a rider's rail, a portal's twin, a shield's enemy.
    /// </summary>
    public string? NearestLinkTarget(EditorPiece piece)
    {
        if (piece.Entry.Link is not { } link)
            return null;
        var candidates = Level.Pieces.Where(p => p.Name != piece.Name && link.Accepts(p.Entry)
                && Vector2.Distance(p.Position, piece.Position) <= link.Reach)
            .OrderBy(p => link.Mutual && p.Link is not null && p.Link != piece.Name ? 1 : 0)
            .ThenBy(p => Vector2.DistanceSquared(p.Position, piece.Position));
        return candidates.FirstOrDefault()?.Name;
    }

    /// <summary>A new wall drawn point by point in world units: placed at the outline's first point, the outline kept relative to it.</summary>
    public EditorPiece? PlaceWall(IReadOnlyList<Vector2> worldPoints, string material = "Stone")
    {
        var points = worldPoints.Select(Snapped).ToList();
        if (points.Count < 3 || points.Count > MaxWallPoints || !points.All(InBounds) || !EditorGeometry.IsSimple(points)
            || Level.Pieces.Count >= MaxPieces || !EditorPalette.Materials.Contains(material))
            return null;
        Remember();
        var origin = points[0];
        var piece = new EditorPiece
        {
            Key = EditorPalette.WallKey,
            Name = UniqueName(EditorPalette.WallKey),
            Position = origin,
            Material = material,
            Points = points.Select(p => p - origin).ToList(),
        };
        Level.Pieces.Add(piece);
        return piece;
    }

    /// <summary>A piece's point in world units from its own space (walls' outlines are kept in their own space).</summary>
    public static Vector2 ToWorld(EditorPiece piece, Vector2 local) => piece.Position + Mathf.Rotate(local * piece.Scale, piece.Rotation);

    public static Vector2 ToLocal(EditorPiece piece, Vector2 world) => Mathf.Rotate(world - piece.Position, -piece.Rotation) / piece.Scale;

    /// <summary>The piece under <paramref name="world"/>: the last placed wins; a wall by its outline, anything else within reach of its place.</summary>
    public EditorPiece? PieceAt(Vector2 world)
    {
        for (var i = Level.Pieces.Count - 1; i >= 0; i--)
        {
            var p = Level.Pieces[i];
            if (p.Entry.IsWall)
            {
                if (EditorGeometry.Contains(p.Points, ToLocal(p, world)))
                    return p;
            }
            else if (Vector2.Distance(world, p.Position + new Vector2(0f, p.Entry.Kind is EditorPieceKind.Wizard or EditorPieceKind.Enemy or EditorPieceKind.Hostage ? 0.8f : 0f))
                     < 0.8f * MathF.Max(p.Scale.X, p.Scale.Y))
                return p;
        }
        return null;
    }

    public string UniqueName(string baseName)
    {
        if (Level.Find(baseName) is null)
            return baseName;
        for (var i = 2; ; i++)
        {
            var name = baseName + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (Level.Find(name) is null)
                return name;
        }
    }

    public bool Move(string name, Vector2 position)
    {
        position = Snapped(position);
        if (Level.Find(name) is not { } piece || !InBounds(position) || piece.Position == position)
            return false;
        Remember();
        piece.Position = position;
        if (piece.Entry.Link is { FollowsMoves: true })
            piece.Link = NearestLinkTarget(piece);
        return true;
    }

    /// <summary>Turns a piece by <paramref name="degrees"/> (anticlockwise), kept in (-180, 180].</summary>
    public bool Rotate(string name, float degrees)
    {
        if (Level.Find(name) is not { } piece || !float.IsFinite(degrees) || degrees == 0f)
            return false;
        Remember();
        var r = (piece.Rotation + degrees) % 360f;
        if (r > 180f)
            r -= 360f;
        else if (r <= -180f)
            r += 360f;
        piece.Rotation = r;
        return true;
    }

    public bool SetScale(string name, Vector2 scale)
    {
        if (Level.Find(name) is not { } piece || !float.IsFinite(scale.X) || !float.IsFinite(scale.Y))
            return false;
        scale = Vector2.Clamp(scale, new Vector2(MinScale), new Vector2(MaxScale));
        if (piece.Scale == scale)
            return false;
        Remember();
        piece.Scale = scale;
        return true;
    }

    /// <summary>Deletes a piece and every wire that drove it; what referred to it (a rider to its rail) takes the nearest other.</summary>
    public bool Delete(string name)
    {
        if (Level.Find(name) is null)
            return false;
        Remember();
        Level.Pieces.RemoveAll(p => p.Name == name);
        foreach (var p in Level.Pieces)
        {
            p.Wires.RemoveAll(w => w.Target == name);
            if (p.Link == name)
                p.Link = NearestLinkTarget(p);
        }
        return true;
    }

    // ---- settings ------------------------------------------------------------------------------

    /// <summary>The value a piece's setting has: its own, or the template's.</summary>
    public static float SettingValue(EditorPiece piece, PieceSetting setting) =>
        piece.Settings.TryGetValue(setting.Key, out var v) ? v : setting.Default;

    /// <summary>
    /// Sets one of the piece's settings, kept within its range (and whole where the field is an
    /// int); the template's own value clears it, so the document carries only what was changed.
    /// </summary>
    public bool SetSetting(string name, string key, float value)
    {
        if (Level.Find(name) is not { } piece || piece.Entry.Setting(key) is not { } setting || !float.IsFinite(value))
            return false;
        var bounded = setting.Bound(value);
        if (bounded == SettingValue(piece, setting))
            return false;
        Remember();
        var settings = piece.Settings;
        if (bounded == setting.Default)
            settings.Remove(key);
        else
            settings[key] = bounded;
        return true;
    }

    /// <summary>Steps a setting by <paramref name="steps"/> of its step, from the value it has.</summary>
    public bool StepSetting(string name, string key, int steps)
    {
        if (Level.Find(name) is not { } piece || piece.Entry.Setting(key) is not { } setting)
            return false;
        // on the step's grid, so repeated steps never drift from round numbers
        var next = MathF.Round((SettingValue(piece, setting) + steps * setting.Step) / setting.Step) * setting.Step;
        return SetSetting(name, key, MathF.Round(next * 1000f) / 1000f);
    }

    // ---- wall outlines -------------------------------------------------------------------------

    /// <summary>Inserts a point into a wall's outline at <paramref name="index"/>, in the wall's own space.</summary>
    public bool InsertPoint(string wall, int index, Vector2 point)
    {
        point = Snapped(point);
        if (Level.Find(wall) is not { Entry.IsWall: true } piece || index < 0 || index > piece.Points.Count
            || piece.Points.Count >= MaxWallPoints || !InBounds(point))
            return false;
        var points = new List<Vector2>(piece.Points);
        points.Insert(index, point);
        if (!EditorGeometry.IsSimple(points))
            return false;
        Remember();
        piece.Points = points;
        return true;
    }

    public bool MovePoint(string wall, int index, Vector2 point)
    {
        point = Snapped(point);
        if (Level.Find(wall) is not { Entry.IsWall: true } piece || index < 0 || index >= piece.Points.Count || !InBounds(point)
            || piece.Points[index] == point)
            return false;
        var points = new List<Vector2>(piece.Points) { [index] = point };
        if (!EditorGeometry.IsSimple(points))
            return false;
        Remember();
        piece.Points = points;
        return true;
    }

    /// <summary>Removes a point; an outline keeps at least three.</summary>
    public bool RemovePoint(string wall, int index)
    {
        if (Level.Find(wall) is not { Entry.IsWall: true } piece || index < 0 || index >= piece.Points.Count || piece.Points.Count <= 3)
            return false;
        var points = new List<Vector2>(piece.Points);
        points.RemoveAt(index);
        if (!EditorGeometry.IsSimple(points))
            return false;
        Remember();
        piece.Points = points;
        return true;
    }

    /// <summary>Replaces a wall's whole outline (drawn point by point); refused when it crosses itself.</summary>
    public bool SetOutline(string wall, IReadOnlyList<Vector2> outline)
    {
        var points = outline.Select(Snapped).ToList();
        if (Level.Find(wall) is not { Entry.IsWall: true } piece || points.Count < 3 || points.Count > MaxWallPoints
            || !points.All(InBounds) || !EditorGeometry.IsSimple(points))
            return false;
        Remember();
        piece.Points = points;
        return true;
    }

    public bool SetMaterial(string wall, string material)
    {
        if (Level.Find(wall) is not { Entry.IsWall: true } piece || !EditorPalette.Materials.Contains(material) || piece.Material == material)
            return false;
        Remember();
        piece.Material = material;
        return true;
    }

    // ---- the level -----------------------------------------------------------------------------

    public bool SetSize(LevelSize size)
    {
        if (!Enum.IsDefined(size) || Level.Size == size)
            return false;
        Remember();
        Level.Size = size;
        return true;
    }

    public bool SetGoldenBullets(int count)
    {
        if (count < 0 || count > EditorLevel.MaxGoldenBullets || Level.GoldenBullets == count)
            return false;
        Remember();
        Level.GoldenBullets = count;
        return true;
    }

    public bool Rename(string newName)
    {
        if (!LevelDocumentReader.IsValidName(newName) || Level.Name == newName)
            return false;
        Remember();
        Level.Name = newName;
        return true;
    }

    // ---- wiring --------------------------------------------------------------------------------

    /// <summary>The operations a wire to <paramref name="target"/> may name: the registry's, for the component it drives.</summary>
    public static IReadOnlyList<string> OperationsFor(EditorPiece target, ComponentTypeRegistry types)
    {
        var component = target.Entry.Component;
        if (component is null || types.Resolve(component, out _) is not { } type)
            return [];
        return OperationRegistry.NamesFor(type);
    }

    /// <summary>
    /// Adds to the switch's list <paramref name="list"/> an entry that runs <paramref name="operation"/>
    /// on <paramref name="target"/>'s driven component; the operation must be the registry's.
    /// </summary>
    public bool Wire(string switchName, string list, string target, string operation, ComponentTypeRegistry types, string? argument = null)
    {
        if (Level.Find(switchName) is not { Entry.IsSwitch: true } sw || !sw.Entry.SwitchLists!.Contains(list)
            || Level.Find(target) is not { } driven || driven.Entry.Component is null || target == switchName
            || sw.Wires.Count >= MaxWiresPerSwitch || !OperationsFor(driven, types).Contains(operation))
            return false;
        if (argument is not null && !LevelDocumentReader.IsValidArgument(argument))
            return false;
        var wire = new EditorWire(list, target, driven.Entry.Component, operation, argument);
        if (sw.Wires.Contains(wire))
            return false;
        Remember();
        sw.Wires.Add(wire);
        return true;
    }

    public bool Unwire(string switchName, int index)
    {
        if (Level.Find(switchName) is not { } sw || index < 0 || index >= sw.Wires.Count)
            return false;
        Remember();
        sw.Wires.RemoveAt(index);
        return true;
    }

    /// <summary>What stops the level from being played: no wizard, or no enemy.</summary>
    public string? MissingForPlay()
    {
        if (!Level.Pieces.Any(p => p.Entry.Kind == EditorPieceKind.Wizard))
            return "Editor_NeedsWizard";
        if (!Level.Pieces.Any(p => p.Entry.Kind == EditorPieceKind.Enemy))
            return "Editor_NeedsEnemy";
        return null;
    }
}
