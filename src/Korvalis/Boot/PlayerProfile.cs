namespace Korvalis.Boot;

/// <summary>
/// A person at the bar, as numbers: how late they see the field, how fast and how exactly they
/// move the bar, and how they aim. <see cref="HumanHand"/> plays by them. The three shipped
/// profiles stand for a first-time player, an everyday player and a practised one; star times,
/// pacing and the difficulty curve are measured with them, because the planning bot, which sees
/// every bounce ahead and moves at once, says little about how long a level takes a person.
/// </summary>
/// <remarks>
/// Why the numbers are plausible, in the field's world units (the field is 6.1 wide and 11.4
/// high; the bar 1.28 wide; the ball flies at 5 to 8 units a second):
/// <list type="bullet">
/// <item><see cref="ReactionDelay"/>: a person's simple visual reaction is about 0.2 to 0.25 s;
/// tracking a moving ball a practised player anticipates and answers a little sooner, a first-time
/// player, still finding the bar, later.</item>
/// <item><see cref="BarSpeed"/>: a finger or mouse crosses a phone-sized field in a quarter to
/// two thirds of a second, 10 to 25 units a second; a newcomer moves cautiously.</item>
/// <item><see cref="LandingError"/>: the spread of where the bar stops against where the person
/// meant, a few percent to a quarter of the field's width of a bar: a skilled player lands within
/// a few centimetres of a phone screen, a newcomer overshoots and stops short.</item>
/// <item><see cref="Anticipation"/>: how much of the ball's way to the bar a person reads from its
/// flight (1 goes to where it will cross the bar's line, 0 just follows it). Nobody predicts a
/// bounce: a ball that will meet a wall is met at the wall's side and the rest is left to the
/// reaction.</item>
/// <item><see cref="Lapse"/>: the chance, per ball coming down, of looking away for
/// <see cref="LapseSeconds"/>, at an item, at the bricks, at the timer.</item>
/// <item><see cref="Aim"/>: newcomers do not aim; an everyday player sends the ball toward the
/// side with more bricks left; a practised one through an open lane to the space above the bricks,
/// or else at the widest fan of bricks in plain sight (both are what a person sees on the field, not a
/// bounce worked out). Either tries
/// another angle when two shots running broke nothing. <see cref="AimReach"/> is how far out along
/// the bar's half they dare to take the ball: the further out, the flatter it leaves and the
/// easier it is to miss.</item>
/// </list>
/// </remarks>
public sealed record PlayerProfile(
    string Name,
    float ReactionDelay,
    float BarSpeed,
    float LandingError,
    float Anticipation,
    float Lapse,
    float LapseSeconds,
    AimRule Aim,
    float AimReach,
    float LaunchPause)
{
    /// <summary>A first-time player: sees late, moves slowly and loosely, never aims.</summary>
    public static readonly PlayerProfile Novice = new("novice", ReactionDelay: 0.32f, BarSpeed: 9f, LandingError: 0.3f, Anticipation: 0.6f, Lapse: 0.08f, LapseSeconds: 0.4f, AimRule.None, AimReach: 0f, LaunchPause: 1.5f);

    /// <summary>An everyday player: a normal reaction, a fair hand, sends the ball toward the fuller side.</summary>
    public static readonly PlayerProfile Casual = new("casual", ReactionDelay: 0.25f, BarSpeed: 14f, LandingError: 0.18f, Anticipation: 0.85f, Lapse: 0.04f, LapseSeconds: 0.35f, AimRule.Side, AimReach: 0.5f, LaunchPause: 1f);

    /// <summary>A practised player: quick, exact, sends the ball behind the bricks when a lane is open, else at the bricks in plain sight.</summary>
    public static readonly PlayerProfile Skilled = new("skilled", ReactionDelay: 0.18f, BarSpeed: 22f, LandingError: 0.09f, Anticipation: 1f, Lapse: 0.01f, LapseSeconds: 0.3f, AimRule.Tunnel, AimReach: 0.8f, LaunchPause: 0.6f);

    /// <summary>The shipped profiles, from the slowest player to the quickest.</summary>
    public static IReadOnlyList<PlayerProfile> All { get; } = [Novice, Casual, Skilled];

    /// <summary>The shipped profile of that name, or null.</summary>
    public static PlayerProfile? Find(string name) => All.FirstOrDefault(p => p.Name == name);
}

/// <summary>How a person chooses where on the bar the ball should land, and so where it goes.</summary>
public enum AimRule
{
    /// <summary>Under the ball, wherever it goes from there.</summary>
    None,

    /// <summary>Toward the side of the field with more breakable bricks left.</summary>
    Side,

    /// <summary>
    /// Through an open lane past the bricks, so the ball breaks them from above; with no lane in
    /// reach, at the bricks in plain sight: the middle of the widest fan of straight ways up
    /// whose first brick met breaks.
    /// </summary>
    Tunnel,
}
