using Engine;

namespace Orbek;

/// <summary>
/// Draws a fighter as an articulated figure posed from its animation state machine: the clip of the
/// current state (by name, else by tag) sampled at the clip's progress. It is a sprite renderer, so
/// its colour and material work as for any sprite: the silhouette materials draw the whole figure
/// flat in the colour. A frozen renderer (an afterimage) keeps the pose it was given.
/// </summary>
public sealed class FigureRenderer : SpriteRenderer, IHitFlash, IAfterimageSource, IFigureReach
{
    public FighterStyle? Style;
    public FighterAnimSet? Anims;
    public StateMachine? Machine;

    private bool _frozen;
    private Pose _frozenPose;
    private bool _frozenGrounded;
    // A held pose never changes, so its joints are solved once for the look they were solved with.
    private FigureDrawer.Joints _frozenJoints;
    private FighterStyle? _jointsStyle;
    private float _jointsHeadSize;
    private StateDefinition? _clipState;
    private PoseClip? _clip;
    // An afterimage is painted once into a picture and drawn from it while it lasts (it lasts a few
    // frames); the picture is repainted when the pose, the look or the size on screen changes.
    private bool _afterimage;
    private int _poseVersion;
    private Picture? _picture;
    private int _paintedVersion = -1;
    private FighterStyle? _paintedStyle;
    private Color _paintedColor;
    private float _paintedScale;
    // A backend that keeps no pictures (the window draws afterimages from their shapes) is not asked again.
    private IGraphics? _refusedBy;
    private float _flashUntil;
    private float _flashLength = 0.1f;

    // The landing squash: when the fighter under the figure touches down, how hard, and when.
    private Actor? _actor;
    private bool _wasGrounded = true;
    private float _fallSpeed, _landedAt = float.NegativeInfinity, _landing;

    // The blend into a new clip: the pose shown last (and the frame it was shown on), the pose the
    // blend starts from, when it started, and how much higher than the new clip puts it that pose
    // stood (a clip on the ground taking over from one in the air).
    private StateDefinition? _seenState;
    private float _seenStateTime;
    private Pose _shown;
    private bool _shownGrounded;
    private long _shownFrame = -100;
    private Pose _blendFrom;
    private float _blendStart = float.NegativeInfinity, _blendLift;

    /// <summary>
    /// Game seconds over which a new clip takes over from the pose shown when it began (six frames):
    /// a move cut short by another, a swing broken off by a hit, glides in instead of jumping.
    /// Drawing only: the clip's own time, its events and its hits run as before.
    /// </summary>
    public const float BlendSeconds = 0.1f;

    /// <summary>Game seconds a landing's squash lasts, and how much a full-speed landing flattens the figure.</summary>
    public const float SquashTime = 0.16f, SquashDepth = 0.16f;

    public FigureRenderer() => SortingLayer = "Fighters";

    protected override void OnCreated()
    {
        Machine ??= GetComponent<StateMachine>();
        _actor = GetComponent<Actor>();
    }

    // A landing after a fall: the harder the fall (up to 12 units a second), the deeper the squash.
    protected override void OnLateFrame()
    {
        if (_actor == null || _frozen) return;
        bool grounded = _actor.isGround;
        if (!grounded && _actor.m_Rigidbody is { } body) _fallSpeed = MathF.Max(_fallSpeed, -body.Velocity.Y);
        else if (!_wasGrounded && _fallSpeed > 2f)
        {
            _landedAt = Time.Time;
            _landing = MathF.Min(1, _fallSpeed / 12f);
        }
        if (grounded) _fallSpeed = 0;
        _wasGrounded = grounded;
    }

    /// <summary>How flat the figure is drawn now (0: not at all, 1: a full landing's first frame).</summary>
    public float Squash
    {
        get
        {
            if (Object.Runtime == null) return 0;
            float t = (Time.Time - _landedAt) / SquashTime;
            return t is >= 0 and < 1 ? _landing * (1 - t) * (1 - t) : 0;
        }
    }

    /// <summary>The clip shown now (null without a style or clips).</summary>
    public PoseClip? CurrentClip
    {
        get
        {
            if (Anims == null) return null;
            var state = Machine?.CurrentState;
            if (_clip == null || state != _clipState) { _clipState = state; _clip = Anims.For(state); }
            return _clip;
        }
    }

    /// <summary>The pose drawn now (blended into the current clip for <see cref="BlendSeconds"/> after it began).</summary>
    public Pose CurrentPose(out bool grounded) => CurrentPose(out grounded, out _);

    // <paramref name="lift"/>: figure units the pose is drawn higher than its solving puts it, while a
    // blend carries a pose from the air onto the ground (or back).
    private Pose CurrentPose(out bool grounded, out float lift)
    {
        lift = 0;
        if (_frozen) { grounded = _frozenGrounded; return _frozenPose; }
        var clip = CurrentClip;
        if (clip == null) { grounded = true; return default; }
        grounded = clip.Grounded;
        var pose = clip.Sample(Machine?.ClipProgress ?? 0);
        if (Machine == null || Style == null || Object.Runtime == null) return pose;

        // A clip begins: another state, or the same one entered again (its time went back).
        var state = Machine.CurrentState;
        float stateTime = Machine.StateTime;
        bool began = state != _seenState || stateTime < _seenStateTime;
        _seenState = state;
        _seenStateTime = stateTime;
        float now = Time.Time;
        long frame = Time.FrameCount;
        // Only from a pose that is on screen (the figure was drawn this frame or the last).
        if (began && frame - _shownFrame <= 1)
        {
            // Counted from the frame before, so the new clip's first frame already moves.
            _blendFrom = _shown;
            _blendStart = now - Time.DeltaTime;
            _blendLift = _shownGrounded == grounded ? 0
                : FigureDrawer.Solve(Style, _shown, _shownGrounded).Hip.Y - FigureDrawer.Solve(Style, _shown, grounded).Hip.Y;
        }
        float k = (now - _blendStart) / BlendSeconds;
        if (k is >= 0 and < 1)
        {
            // Eased out: the new move shows at once and settles into its clip.
            float e = 1 - (1 - k) * (1 - k);
            pose = Pose.Lerp(_blendFrom, pose, e);
            lift = _blendLift * (1 - e);
        }
        _shown = pose;
        _shownGrounded = grounded;
        _shownFrame = frame;
        return pose;
    }

    /// <summary>
    /// How far above the feet the figure reaches as drawn now (world units): the top of its head
    /// gear, its raised weapon and its rim. 0 without a look.
    /// </summary>
    public float Reach
    {
        get
        {
            if (Style == null) return 0;
            var pose = CurrentPose(out bool grounded, out float lift);
            return (FigureDrawer.Top(Style, FigureDrawer.Solve(Style, pose, grounded)) + lift * Style.Scale) * Transform.LossyScale.Y;
        }
    }

    /// <summary>Takes the source's look and current pose and keeps that pose (afterimages).</summary>
    public void CopyPoseFrom(FigureRenderer source)
    {
        Style = source.Style;
        _frozenPose = source.CurrentPose(out _frozenGrounded);
        _frozen = true;
        _jointsStyle = null;
        _afterimage = true;
        _poseVersion++;
    }

    /// <summary>Shows <paramref name="style"/> held in <paramref name="pose"/> (the contact sheet).</summary>
    public void Hold(FighterStyle style, in Pose pose, bool grounded)
    {
        Style = style;
        _frozenPose = pose;
        _frozenGrounded = grounded;
        _frozen = true;
        _jointsStyle = null;
        _afterimage = false;
        _poseVersion++;
    }

    SpriteRenderer IAfterimageSource.NewAfterimage() => new FigureRenderer();

    void IAfterimageSource.PoseAfterimage(SpriteRenderer copy)
    {
        if (copy is FigureRenderer figure) figure.CopyPoseFrom(this);
    }

    void IAfterimageSource.ClearAfterimage(SpriteRenderer copy)
    {
        if (copy is FigureRenderer figure) figure.Style = null;
    }

    /// <summary>Pixels of an afterimage's picture per pixel on screen: twice as fine, so its edges are smoothed when it is drawn down.</summary>
    public const float PictureDetail = 2f;

    // Draws the held pose from its picture, painting the picture first when it is not the pose's
    // of now. A flat silhouette's picture holds the colour and the coverage the shapes would leave on
    // screen, so it is drawn back untinted. False when the backend keeps no pictures.
    private bool DrawPicture(Painter painter, FighterStyle style)
    {
        float k = painter.PixelScale * PictureDetail;
        if (!(k > 0) || ReferenceEquals(painter.Graphics, _refusedBy)) return false;
        bool fresh = _picture is { Painted: true } && _paintedVersion == _poseVersion && ReferenceEquals(_paintedStyle, style)
            && _paintedColor == Color && MathF.Abs(k - _paintedScale) <= 0.1f * _paintedScale;
        if (!fresh)
        {
            var area = FigureDrawer.Bounds(style, _frozenJoints);
            int w = (int)MathF.Ceiling(area.Width * k), h = (int)MathF.Ceiling(area.Height * k);
            if (w > 4096 || h > 4096) return false;
            if (_picture == null || _picture.Width < w || _picture.Height < h)
            {
                // Never narrower or lower than before, and rounded up, so the next poses of the same
                // fighter soon all fit the same picture.
                if (_picture != null)
                {
                    w = Math.Max(w, _picture.Width);
                    h = Math.Max(h, _picture.Height);
                    painter.Graphics.ReleasePicture(_picture);
                }
                else
                {
                    // The first is made with room for the fighter's other poses (a leap, a fall along
                    // the ground, a closer camera): a picture made anew in the middle of a fight is garbage.
                    w = h = Math.Min(4096, 2 * Math.Max(w, h));
                }
                _picture = new Picture((w + 64) & ~63, (h + 64) & ~63);
            }
            if (!painter.BeginPicture(_picture, area, k, Color.WithAlpha(0))) { _refusedBy = painter.Graphics; return false; }
            if (painter.PictureKeepsPixels) FigureDrawer.Draw(painter, style, _frozenJoints, Color, silhouette: true, flash: 0);
            painter.EndPicture();
            _paintedVersion = _poseVersion;
            _paintedStyle = style;
            _paintedColor = Color;
            _paintedScale = k;
        }
        painter.Picture(_picture!, System.Numerics.Vector2.Zero, Color.White);
        return true;
    }

    /// <summary>Whitens the figure for <paramref name="seconds"/> of game time (the frame a hit lands).</summary>
    public void Flash(float seconds = 0.1f)
    {
        _flashLength = seconds;
        _flashUntil = Time.Time + seconds;
    }

    public override void Draw(Painter painter)
    {
        if (Style == null) { base.Draw(painter); return; }
        if (_frozen && !Object.ActiveInHierarchy) return;
        var pose = CurrentPose(out bool grounded, out float lift);
        float flash = 0;
        if (!_frozen && Object.Runtime != null)
        {
            float left = _flashUntil - Time.Time;
            if (left > 0) flash = 0.85f * left / _flashLength;
        }
        painter.PushWorld(Transform);
        if (lift != 0) painter.Push(new System.Numerics.Vector2(0, lift * Style.Scale));
        float squash = _frozen ? 0 : Squash;
        // Flattened about the feet, wider as it is lower, so the figure keeps its weight.
        if (squash > 0) painter.Push(System.Numerics.Vector2.Zero, 0, 1 + 0.6f * SquashDepth * squash, 1 - SquashDepth * squash);
        bool silhouette = Material.Kind == MaterialKind.Silhouette;
        if (_frozen)
        {
            if (!ReferenceEquals(_jointsStyle, Style) || _jointsHeadSize != Style.HeadSize)
            {
                _frozenJoints = FigureDrawer.Solve(Style, pose, grounded);
                _jointsStyle = Style;
                _jointsHeadSize = Style.HeadSize;
            }
            if (!(_afterimage && silhouette && DrawPicture(painter, Style)))
                FigureDrawer.Draw(painter, Style, _frozenJoints, Color, silhouette, flash);
        }
        else FigureDrawer.Draw(painter, Style, pose, grounded, Color, silhouette, flash);
        if (squash > 0) painter.Pop();
        if (lift != 0) painter.Pop();
        painter.Pop();
    }
}
