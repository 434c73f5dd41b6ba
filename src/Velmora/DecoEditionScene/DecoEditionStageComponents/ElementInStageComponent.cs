using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmora.CapturePlugin;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.Engine.Device;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Helpers;
using Velmora.Utility;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>
/// The stage object of one placed element: binds the very list entry, shows the element's picture (downloading
/// it when needed), gives it its drawing order and touch area, carries its selection and writes every transform
/// change back into the record and the controller's list.
/// </summary>
public partial class ElementInStageComponent : Component
{
    /// <summary>The depth step per list position.</summary>
    public const float INCREASE_Z = -0.1f;

    /// <summary>The user-picture folder of the user's elements.</summary>
    public const string FOLDER_NAME = "elements";

    /// <summary>The same folder under its older name.</summary>
    public const string ElementsFolder = FOLDER_NAME;

    /// <summary>The built-in picture of the default background, in the built-in "elements" pictures.</summary>
    public const string DefaultBackgroundSpriteName = "2034";

    /// <summary>The scale the default background and the user's backgrounds are shown at.</summary>
    public const float BackgroundScale = 4.1f;

    /// <summary>The scale a placeholder thumbnail is shown at.</summary>
    public const float PlaceholderScale = 4.5f;

    /// <summary>The grey a placeholder thumbnail is tinted with.</summary>
    public const float PlaceholderGrey = 0.629f;

    /// <summary>The scale a downloaded background narrower than <see cref="NarrowBackgroundPixels"/> is shown at.</summary>
    public const float NarrowBackgroundScale = 5.5f;

    /// <summary>Below this width in pixels a downloaded background is shown larger.</summary>
    public const int NarrowBackgroundPixels = 1000;

    /// <summary>Where a background stored at local y 0 is shown instead.</summary>
    public const float BackgroundRestingY = -0.9f;

    /// <summary>Seconds an animated flip takes.</summary>
    public const float FlipSeconds = 0.1f;

    /// <summary>Set by the add-own-picture menu; the first selected set-up of a user picture acts on it and clears both.</summary>
    public static bool removeBackgroundWhenSpawn
    {
        get => DecoEditionState.Find()?.RemoveBackgroundWhenSpawn ?? false;
        set => DecoEditionState.Current.RemoveBackgroundWhenSpawn = value;
    }

    /// <summary>See <see cref="removeBackgroundWhenSpawn"/>.</summary>
    public static bool inflateBalloonWhenSpawn
    {
        get => DecoEditionState.Find()?.InflateBalloonWhenSpawn ?? false;
        set => DecoEditionState.Current.InflateBalloonWhenSpawn = value;
    }

    /// <summary>The placed element shown: the very entry of the controller's list, never a copy.</summary>
    public ProjectElements? associateProjectElement { get; set; }

    /// <summary>The sub-element records of a garland, kept for the garland designer.</summary>
    public List<ProjectSubElements> associateProjectSubElementsList { get; } = [];

    /// <summary>The garland blocks of a garland object, by block id.</summary>
    public SubElementInStageComponent[] subElementInStageComponents
    {
        get => subElements;
        set
        {
            subElements = value;
            UpdateOnlyWhileNeeded();
        }
    }

    private SubElementInStageComponent[] subElements = [];

    /// <summary>The renderer that shows the element's picture: the object's own, else its first child's.</summary>
    public SpriteRenderer? elementSpriteRenderer { get; set; }

    /// <summary>The object's 2D touch area; always a trigger.</summary>
    public Collider2D? collider2D { get; set; }

    /// <summary>What chooses, loads and shows the object's picture.</summary>
    public StageElementPicture picture => picturePart ??= new StageElementPicture(this);

    private StageElementPicture? picturePart;

    /// <summary>What sets up and asks about the object's touch area.</summary>
    public StageElementCollider colliderSetUp => colliderPart ??= new StageElementCollider(this);

    private StageElementCollider? colliderPart;

    /// <summary>The collider simplifier, when the object has one.</summary>
    public PolygonColliderOptimizer? polygonColliderOptimizer { get; set; }

    /// <summary>True while this object is the selected element.</summary>
    public bool isSelected { get; private set; }

    /// <summary>True on garland preview objects of the designer, which are not placed elements.</summary>
    public bool isElementPreview { get; set; }

    /// <summary>False from the start of the set-up until the object shows a picture (or has no renderer).</summary>
    public bool elementIsSpawned { get; private set; }

    /// <summary>True while an AI reimagine of this element runs.</summary>
    public bool isReimagining
    {
        get => reimagining;
        set
        {
            reimagining = value;
            UpdateOnlyWhileNeeded();
        }
    }

    private bool reimagining;

    /// <summary>The scale the object had when its set-up finished.</summary>
    public Vector3 originalScale { get; private set; }

    /// <summary>The scale the object eases towards during a handle gesture.</summary>
    public Vector3 targetScale { get; set; }

    /// <summary>Elements overlapping this one, filled before a layer change.</summary>
    public List<ElementInStageComponent> elementsInTrigger { get; } = [];

    /// <summary>Set and cleared around a layer change.</summary>
    public bool shouldProcessTrigger { get; set; }

    /// <summary>The stage's placeholder picture and spinners, given by the factory.</summary>
    public Sprite? loadingImageSprite { get; set; }

    public SceneObject? loadingSpinnerGO { get; set; }

    public SceneObject? reimagineLoadingSpinnerGO { get; set; }

    private static DecoEditionController? Controller => DecoEditionController.instance is { IsAlive: true } c ? c : null;

    private static BottomMenuComponent? BottomMenu => Controller?.decoEditionUI?.bottomMenuComponent;

    private bool IsBackground => associateProjectElement?.element?.category_id == DecoEditionController.BACKGROUND_CATEGORY;

    public ElementInStageComponent() => UpdateOnlyWhileNeeded();

    protected override void Awake()
    {
        elementSpriteRenderer = SceneObject.GetComponent<SpriteRenderer>();
        if (elementSpriteRenderer is null && Transform.ChildCount > 0)
        {
            elementSpriteRenderer = Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>();
        }
        collider2D = SceneObject.GetComponent<Collider2D>();
        polygonColliderOptimizer = SceneObject.GetComponent<PolygonColliderOptimizer>();
        TakeTouchHandlers();
        if (SceneObject.GetComponent<Rigidbody2D>() is { } body)
        {
            Destroy(body);
        }
    }

    protected override void Start() => targetScale = Transform.LocalScale;

    // A stage holds thousands of these: only a garland (its blocks are picked by a tap) and an element being
    // reimagined (its spinner follows it) have per-frame work, so the others are not called each frame.
    private void UpdateOnlyWhileNeeded() => UpdatesEachFrame = subElements.Length > 0 || reimagining;

    protected override void Update()
    {
        garlandDisplay.PickBlockUnderPointer();
        if (isReimagining && reimagineLoadingSpinnerGO is { } spinner)
        {
            spinner.Transform.Position = Transform.Position;
        }
    }

    /// <summary>Sets the object up for a placed element; a catalogue picture finishes the set-up frames later.</summary>
    public void Init(ProjectElements projectElement, bool newProjectSubElement, bool selectWhenInit, ElementInStageComponent? toDuplicateElementInStageComponent)
    {
        try
        {
            InitSteps(projectElement, newProjectSubElement, selectWhenInit, toDuplicateElementInStageComponent);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException or NullReferenceException)
        {
            Log.Error("ElementInStageComponent.Init: " + e.Message);
        }
    }

    private void InitSteps(ProjectElements projectElement, bool newProjectSubElement, bool selectWhenInit, ElementInStageComponent? duplicateSource)
    {
        SceneObject.SetActive(true);
        elementSpriteRenderer ??= SceneObject.GetComponent<SpriteRenderer>();
        elementIsSpawned = false;
        associateProjectElement = projectElement;
        RefreshLockStatus();
        var previousScale = Transform.LocalScale;
        var element = projectElement.element ?? throw new InvalidOperationException("The placed element has no element.");
        var renderer = elementSpriteRenderer;

        var placeholder = picture.ShowThumbnailPlaceholder(element);

        if (newProjectSubElement)
        {
            Transform.LocalPosition = new Vector3(element.x, element.y, projectElement.z);
            SetAngle(element.rotation_angle);
        }
        else
        {
            Transform.LocalPosition = new Vector3(projectElement.x, projectElement.y, projectElement.z);
            SetAngle(projectElement.rotation_angle);
        }

        if (renderer is not null)
        {
            switch (StageElementPicture.SourceOf(element))
            {
                case StageElementPicture.Source.DefaultBackground:
                    picture.ShowDefaultBackground();
                    break;
                case StageElementPicture.Source.Downloaded:
                    renderer.SortingLayerName = SortingLayers.Default;
                    renderer.SortingOrder = projectElement.order_index;
                    StartRoutine(DownloadImage(projectElement, placeholder, previousScale, duplicateSource, selectWhenInit));
                    return;
                case StageElementPicture.Source.UserPicture:
                    picture.ShowUserPicture(element);
                    ApplyStoredScale(duplicateSource, userBackgroundRule: true);
                    Flip(false);
                    break;
            }
            renderer.SortingLayerName = SortingLayers.Default;
            renderer.SortingOrder = projectElement.order_index;
        }
        FinishSetUp(selectWhenInit, disableBackgroundCollider: true);
        // A catalogue garland placed after the load is built at once; the load builds the others itself.
        if (element.group_id == Group.GARLANDS_GROUP && DecoEditionController.projectLoaded && !isElementPreview)
        {
            StartRoutine(BuildGarlandCorutine());
        }
    }

    /// <summary>Sets of the scale: the stored one (or the element's), or the duplicate source's.</summary>
    private void ApplyStoredScale(ElementInStageComponent? duplicateSource, bool userBackgroundRule)
    {
        var record = associateProjectElement!;
        var element = record.element!;
        if (duplicateSource is null)
        {
            picture.FitScale(record.scale != 0 ? record.scale : element.scale);
            if (userBackgroundRule && element.group_id == Group.MY_BACKGROUNDS_GROUP)
            {
                Transform.LocalScale = new Vector3(BackgroundScale, BackgroundScale, Transform.LocalScale.Z);
            }
            if (record.scale == 0)
            {
                UpdateProjectElementScale();
            }
        }
        else
        {
            var source = duplicateSource.Transform.LocalScale;
            Transform.LocalScale = new Vector3(Math.Abs(source.X), source.Y, Transform.LocalScale.Z);
        }
    }

    private void FinishSetUp(bool selectWhenInit, bool disableBackgroundCollider)
    {
        var element = associateProjectElement!.element!;
        if (element.type != 0)
        {
            colliderSetUp.SetUpForElementType();
        }
        if (selectWhenInit)
        {
            OnSelect();
            RunSpawnActions();
        }
        originalScale = Transform.LocalScale;
        TakeTouchHandlers();
        colliderSetUp.MakeTrigger(disableBackgroundCollider);
        if (elementSpriteRenderer?.Sprite is not null)
        {
            elementSpriteRenderer.Color = Color.White;
        }
        if (IsBackground && Transform.LocalPosition.Y == 0f)
        {
            var position = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(position.X, BackgroundRestingY, position.Z);
        }
        elementIsSpawned = elementSpriteRenderer is null || elementSpriteRenderer.Sprite is not null;
    }

    /// <summary>The second half of the set-up when the picture comes from the file store.</summary>
    public IEnumerator DownloadImage(ProjectElements projectElement, bool comeToPrevScale, Vector3 prevScale, ElementInStageComponent? toDuplicateElementInStageComponent, bool selectWhenInit)
    {
        var element = projectElement.element!;
        Sprite? downloaded = null;
        yield return picture.Download(element, arrived => downloaded = arrived);
        var renderer = elementSpriteRenderer;
        if (comeToPrevScale)
        {
            Transform.LocalScale = prevScale;
        }
        if (renderer is not null)
        {
            renderer.Color = Color.White;
        }
        if (element.type != 0)
        {
            colliderSetUp.SetUpForElementType();
        }
        ApplyStoredScale(toDuplicateElementInStageComponent, userBackgroundRule: false);
        if (selectWhenInit)
        {
            OnSelect();
            RunSpawnActions();
        }
        originalScale = Transform.LocalScale;
        TakeTouchHandlers();
        colliderSetUp.MakeTrigger(disableForBackground: false);
        if (IsBackground && downloaded is not null && downloaded.Texture.Width < NarrowBackgroundPixels)
        {
            Transform.LocalScale = new Vector3(NarrowBackgroundScale, NarrowBackgroundScale, Transform.LocalScale.Z);
        }
        if (IsBackground && Transform.LocalPosition.Y == 0f)
        {
            var position = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(position.X, BackgroundRestingY, position.Z);
        }
        Flip(false);
        elementIsSpawned = renderer is null || renderer.Sprite is not null;
    }

    /// <summary>
    /// Shows the stage's placeholder at the record's scale and flip when no picture is shown
    /// (<see cref="StageElementPicture.ShowPlaceholderUntilPictureArrives"/>).
    /// </summary>
    public void ShowPlaceholderUntilPictureArrives() => picture.ShowPlaceholderUntilPictureArrives();

    /// <summary>Fits a background picture to the screen's width at the given aspect.</summary>
    public void AdjustScaleToScreenWidth(float width, float height) => picture.AdjustScaleToScreenWidth(width, height);

    private void SetAngle(float degrees)
    {
        var angles = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(angles.X, angles.Y, degrees);
    }

    // ---- Write-back -------------------------------------------------------------------------------

    /// <summary>Record x, y, z = local position; then the list entry.</summary>
    public void UpdateProjectElementPosition()
    {
        if (associateProjectElement is not { } record)
        {
            return;
        }
        var position = Transform.LocalPosition;
        (record.x, record.y, record.z) = (position.X, position.Y, position.Z);
        Controller?.UpdateElementPositionFromProject(record);
    }

    /// <summary>Record rotation = local angle about the depth axis; then the list entry.</summary>
    public void UpdateProjectElementRotation()
    {
        if (associateProjectElement is not { } record)
        {
            return;
        }
        record.rotation_angle = Transform.LocalEulerAngles.Z;
        Controller?.UpdateElementRotationFromProject(record);
    }

    /// <summary>Record scale = local x scale; then the list entry.</summary>
    public void UpdateProjectElementScale()
    {
        if (associateProjectElement is not { } record)
        {
            return;
        }
        record.scale = Transform.LocalScale.X;
        Controller?.UpdateElementScaleFromProject(record);
    }

    /// <summary>The list entry takes the record's flip, then the object is mirrored to match.</summary>
    public void UpdateProjectElementFlip(bool animation)
    {
        if (associateProjectElement is not { } record)
        {
            return;
        }
        Controller?.UpdateElementFlipFromProject(record);
        Flip(animation);
    }

    /// <summary>Mirrors the object: animated, the x scale turns to its negation; else a flipped record negates it.</summary>
    public void Flip(bool animation)
    {
        if (elementSpriteRenderer is null || associateProjectElement is not { } record)
        {
            return;
        }
        var scale = Transform.LocalScale;
        if (animation)
        {
            Transform.ScaleXTo(-scale.X, FlipSeconds);
        }
        else if (record.is_flipped == 1)
        {
            Transform.LocalScale = new Vector3(-scale.X, scale.Y, scale.Z);
        }
    }

    /// <summary>The scale a handle gesture eases towards.</summary>
    public void SetScaleElementInStage(float scaleAmount) =>
        targetScale = new Vector3(scaleAmount, scaleAmount, Transform.LocalScale.Z);

    // ---- Selection --------------------------------------------------------------------------------

    /// <summary>Selects this object as a tap does, deselecting every other one.</summary>
    public void OnSelect()
    {
        if (!isSelected && associateProjectElement is { } record)
        {
            Controller?.SelectProjectElement(record.id);
        }
    }

    /// <summary>Marks the object selected, shows its outline (dotted when locked) and its handles, and opens the element actions panel on it (not for a background).</summary>
    public void Select()
    {
        // A single selection and a multi-selection never coexist.
        Controller?.decoEditionStage?.multipleElementsSelectorComponent?.ClearSelection();
        isSelected = true;
        ShowSelectionOutlineAndHandles();
        if (IsBackground)
        {
            return;
        }
        if (BottomMenu is { } menu && menu.elementActionsExtendedComponent is { } panel
            && (!panel.isOpen || panel.elementInStageComponent != this))
        {
            menu.OpenElementActionsExtendedMenu();
            panel.OpenMenu(this);
        }
    }

    /// <summary>Clears the selection and hides the handles and both outlines; the actions panel is left to the caller.</summary>
    public void Deselect()
    {
        isSelected = false;
        HideSelectionOutlineAndHandles();
    }

    /// <summary>Waits until the picture shows, then toggles the object into the multi-selection.</summary>
    public IEnumerator SelectAsMultiple()
    {
        yield return new WaitUntil(() => elementIsSpawned);
        Controller?.decoEditionStage?.multipleElementsSelectorComponent?.ToggleSingleElementSelection(this, null);
    }

    // ---- Layers -----------------------------------------------------------------------------------

    /// <summary>Local z = record depth; the renderer's sorting order = record layer.</summary>
    public void UpdateOrderIndex()
    {
        if (associateProjectElement is not { } record)
        {
            return;
        }
        var position = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(position.X, position.Y, record.z);
        if (elementSpriteRenderer is not null)
        {
            elementSpriteRenderer.SortingOrder = record.order_index;
        }
        UpdateGarlandSortingOrder();
    }

    /// <summary>Puts the record at a new layer through the controller.</summary>
    public void UpdateOrderIndexToNew(int newOrderIndex)
    {
        if (associateProjectElement is not { } record)
        {
            return;
        }
        record.order_index = newOrderIndex;
        Controller?.MoveProjectElementToCustomLayer(record);
    }

    /// <summary>The highest layer below the own element's among the others; -1 when none.</summary>
    public static int GetHighestOrderIndex(ElementInStageComponent ownElement, IReadOnlyList<ElementInStageComponent> elements)
    {
        var own = ownElement.associateProjectElement?.order_index ?? 0;
        var below = elements.Where(e => e != ownElement && e.associateProjectElement is { } r && r.order_index < own)
            .OrderByDescending(e => e.associateProjectElement!.order_index)
            .ToList();
        if (below.Count == 0)
        {
            return -1;
        }
        Log.Info(below[0].SceneObject.Name);
        return below[0].associateProjectElement!.order_index;
    }

    /// <summary>The lowest layer above the own element's among the others; -1 when none.</summary>
    public static int GetLowestOrderIndexGreaterThanOwn(ElementInStageComponent ownElement, IReadOnlyList<ElementInStageComponent> elements)
    {
        var own = ownElement.associateProjectElement?.order_index ?? 0;
        var above = elements.Where(e => e != ownElement && e.associateProjectElement is { } r && r.order_index > own)
            .Select(e => e.associateProjectElement!.order_index)
            .ToList();
        return above.Count == 0 ? -1 : above.Min();
    }

    /// <summary>Fills <see cref="elementsInTrigger"/> with the stage objects whose colliders overlap this one's, for a group layer move.</summary>
    public void DetectElementsInArea() => colliderSetUp.FindOverlapping(elementsInTrigger);

    /// <summary>Unsubscribes the drag handler from the touch hub before the object goes.</summary>
    public void DeleteElementDrag()
    {
        elementInStageDragHandler?.Unsubscribe();
        elementInStageLockedComponent?.Unsubscribe();
    }

    /// <summary>
    /// Reads back a capture's render target, writes it as a user picture and, when this object shows no picture
    /// yet, shows it (<see cref="StageElementCapture.AdoptCapture"/>); the routine owns the target from the call on.
    /// </summary>
    public IEnumerator SetElementImageFromCaptureCorutine(RenderTarget renderTexture, TextureFormat textureFormat, string fileName, string CapturePath, Extension CaptureExtension, int defaultProportion) =>
        StageElementCapture.AdoptCapture(this, renderTexture, fileName, CapturePath, CaptureExtension, defaultProportion);
}
