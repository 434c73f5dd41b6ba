/*
 * Switches between sections by index and slides an underline to the chosen tab. ChangeSection
 * updates the SectionAdapters at once, records the slide's start time and end points, then
 * notifies the callback; Update moves the line frame by frame until the slide ends. Start only
 * places the line, so the sections' initial visibility and title colours must already match
 * section 0.
 */
using System.Numerics;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.HomeScene;

/// <summary>Told of a section change with the new section's index.</summary>
public delegate void OnTabSelectedCallback(int section);

/// <summary>A strip of section tabs inside a screen: the chosen section's contents shown, its title dark, an underline sliding under its tab.</summary>
public sealed class TabMenuComponent : Component
{
    public OnTabSelectedCallback? onTabSelectedCallback;

    public List<SectionAdapter> sections = [];

    public RectTransform? tabLineRT;

    public int currentSection;

    public float changingSectionAnimationDuration = 0.1f;

    public float startTime;

    public Vector2 startPosition;

    public Vector2 targetPosition;

    public bool isChangingSectionAnimation;

    public void setOnTabSelectedCallback(OnTabSelectedCallback? callback) => onTabSelectedCallback = callback;

    public void ChangeSection(int sectionNumber)
    {
        // Choosing the current section again does nothing, not even the callback.
        if (sectionNumber == currentSection || sectionNumber < 0 || sectionNumber >= sections.Count)
        {
            return;
        }
        currentSection = sectionNumber;
        // The others are switched off first, so an object listed in two sections stays shown when
        // the chosen one holds it.
        for (var i = 0; i < sections.Count; i++)
        {
            if (i != sectionNumber)
            {
                sections[i].DeactivateSection();
            }
        }
        sections[sectionNumber].ActiveSection();
        if (tabLineRT is { } line && sections[sectionNumber].sectionTabRT is { } tab)
        {
            startTime = Time.Elapsed;
            // Starting from the line's present position lets a change made mid-slide carry on
            // without a jump.
            var world = line.Transform.Position;
            startPosition = new Vector2(world.X, world.Y);
            targetPosition = new Vector2(tab.Transform.Position.X, world.Y);
            isChangingSectionAnimation = true;
        }
        onTabSelectedCallback?.Invoke(sectionNumber);
    }

    protected override void Awake() => currentSection = 0;

    protected override void Start()
    {
        if (tabLineRT is { } line && currentSection < sections.Count && sections[currentSection].sectionTabRT is { } tab)
        {
            line.AnchoredPosition = line.AnchoredPosition with { X = tab.AnchoredPosition.X };
        }
    }

    protected override void Update()
    {
        if (!isChangingSectionAnimation || tabLineRT is not { } line)
        {
            return;
        }
        // With a duration of 0.1, an elapsed 0.05 gives t = 0.5, so a slide from X 100 to 300
        // stands at 200. A zero or negative duration skips the division and jumps to the end.
        var t = changingSectionAnimationDuration <= 0f ? 1f : Math.Clamp((Time.Elapsed - startTime) / changingSectionAnimationDuration, 0f, 1f);
        line.Transform.Position = new Vector3(startPosition.X + ((targetPosition.X - startPosition.X) * t), line.Transform.Position.Y, 0f);
        if (t >= 1f)
        {
            isChangingSectionAnimation = false;
        }
    }
}
