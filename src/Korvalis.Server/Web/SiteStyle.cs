/*
 * Holds the CSS that PageLayout sends from its style path. PageLayout also hashes this text and
 * puts the first 12 hex digits into the address the pages link, so an edit here changes the
 * address by itself and browsers fetch the new sheet despite the day-long cache. The content
 * policy allows styles from this server only, so a style attribute or style element in a page
 * would be ignored: new looks belong here, as classes the markup names.
 */
namespace Korvalis.Server.Web;

/// <summary>
/// The one style sheet of the pages: system fonts, dark text on a light ground with contrast
/// above 7:1, tables that scroll sideways on a narrow phone instead of spilling, and charts.
/// </summary>
internal static class SiteStyle
{
    /// <summary>
    /// A raw string without interpolation, so the braces are plain CSS; the closing quotes' indent
    /// is stripped from each line. Class names are shared with the markup: "clock" and "mark" come
    /// from Show, "num", "pager" and "facts" from the pages, and renaming one here alone silently
    /// drops its style. The media block has to stay last: its "th, td" and "h1" rules weigh the
    /// same as the ones above and win only by coming later. On narrow screens it hides the clock
    /// time in table cells, puts the offline mark under its time, and sets charts in one column,
    /// since their 22rem minimum could outgrow a phone.
    /// </summary>
    public const string Text = """
        :root { color-scheme: light; --ink: #1a1d24; --muted: #4a5160; --line: #d5d9e2; --ground: #f6f7fa; --card: #ffffff; --accent: #1f4fb8; --bad: #a3161b; --good: #17602b; }
        * { box-sizing: border-box; }
        body { margin: 0; font: 16px/1.5 system-ui, -apple-system, "Segoe UI", Roboto, "Noto Sans", sans-serif; color: var(--ink); background: var(--ground); }
        a { color: var(--accent); }
        a:focus-visible, button:focus-visible, input:focus-visible, textarea:focus-visible, select:focus-visible { outline: 3px solid #e0a500; outline-offset: 2px; }
        .top { display: flex; flex-wrap: wrap; align-items: center; gap: .5rem 1.25rem; padding: .75rem 1rem; background: #14213d; color: #fff; }
        .top a { color: #fff; text-decoration: none; }
        .top nav { display: flex; flex-wrap: wrap; gap: .25rem 1rem; }
        .top nav a[aria-current="page"] { text-decoration: underline; text-underline-offset: .3em; }
        .brand { font-weight: 700; font-size: 1.15rem; }
        .top form { margin-left: auto; }
        main { max-width: 60rem; margin: 0 auto; padding: 1rem; }
        h1 { font-size: 1.6rem; margin: .5rem 0 1rem; overflow-wrap: anywhere; }
        h2 { font-size: 1.2rem; margin: 1.5rem 0 .5rem; }
        .card { background: var(--card); border: 1px solid var(--line); border-radius: .5rem; padding: 1rem; margin: 0 0 1rem; }
        .card > h2:first-child { margin-top: 0; }
        .scroll { overflow-x: auto; }
        table { border-collapse: collapse; width: 100%; background: var(--card); }
        table.compact { width: auto; min-width: min(100%, 22rem); }
        caption { text-align: left; color: var(--muted); padding: 0 0 .25rem; }
        th, td { text-align: left; padding: .5rem .6rem; border-bottom: 1px solid var(--line); vertical-align: top; }
        th { font-weight: 600; white-space: nowrap; }
        td.num, th.num { text-align: right; font-variant-numeric: tabular-nums; }
        td.name { overflow-wrap: anywhere; }
        .pager, .seasons { display: flex; flex-wrap: wrap; gap: .5rem 1rem; align-items: center; margin: .75rem 0; }
        .muted { color: var(--muted); }
        .mark { display: inline-block; padding: 0 .45rem; border: 1px solid var(--muted); border-radius: 1rem; color: var(--muted); font-size: .8rem; line-height: 1.5; white-space: nowrap; vertical-align: .1em; }
        .message { padding: .6rem .8rem; border-radius: .4rem; border: 1px solid var(--line); background: var(--card); }
        .message.bad { border-color: var(--bad); color: var(--bad); }
        .message.good { border-color: var(--good); color: var(--good); }
        dl.facts { display: grid; grid-template-columns: max-content 1fr; gap: .25rem 1rem; margin: 0; }
        dl.facts dt { color: var(--muted); }
        dl.facts dd { margin: 0; overflow-wrap: anywhere; }
        form.inline { display: inline; }
        form.row { display: flex; flex-wrap: wrap; gap: .5rem; align-items: end; margin: .5rem 0; }
        form.row > div { flex: 0 1 24rem; min-width: 0; }
        form.row input:not([type="checkbox"]) { width: 100%; }
        input[size] { width: 100%; max-width: 30rem; }
        label { display: block; font-weight: 600; }
        label.inline { display: inline; }
        input, textarea, select { font: inherit; padding: .4rem .5rem; border: 1px solid #6b7280; border-radius: .3rem; background: #fff; color: var(--ink); max-width: 100%; }
        textarea { width: 100%; min-height: 6rem; font-family: ui-monospace, monospace; font-size: .9rem; }
        button, .button { font: inherit; padding: .45rem .9rem; border-radius: .3rem; border: 1px solid var(--accent); background: var(--accent); color: #fff; cursor: pointer; text-decoration: none; display: inline-block; }
        button.danger { background: var(--bad); border-color: var(--bad); }
        button.quiet { background: transparent; color: #fff; border-color: #fff; }
        pre { background: var(--card); border: 1px solid var(--line); padding: .75rem; overflow: auto; max-height: 24rem; font-size: .85rem; }
        .fields { display: grid; grid-template-columns: repeat(auto-fill, minmax(13rem, 1fr)); gap: .75rem; }
        .fields input { width: 100%; }
        fieldset.row-of { border: 0; border-top: 1px solid var(--line); margin: .5rem 0 0; padding: .5rem 0 0; grid-template-columns: repeat(auto-fill, minmax(8rem, 1fr)); gap: .5rem; }
        fieldset.row-of legend { font-weight: 700; padding: 0 .25rem 0 0; }
        fieldset.row-of label { font-weight: 400; color: var(--muted); font-size: .9rem; }
        .charts { display: grid; grid-template-columns: repeat(auto-fit, minmax(22rem, 1fr)); gap: 1rem; }
        .chart svg { width: 100%; height: auto; display: block; }
        .chart .axis { stroke: #9aa1ad; stroke-width: 1; }
        .chart .line { fill: none; stroke: var(--accent); stroke-width: 2; }
        .chart .line.second { stroke: var(--bad); }
        .chart .line.third { stroke: var(--good); }
        .chart text { fill: var(--muted); font-size: 11px; }
        .legend { display: flex; flex-wrap: wrap; gap: .25rem 1rem; font-size: .9rem; margin: .25rem 0 0; padding: 0; list-style: none; }
        .legend .first { color: var(--accent); } .legend .second { color: var(--bad); } .legend .third { color: var(--good); }
        @media (max-width: 32rem) { main { padding: .75rem; } .charts { grid-template-columns: 1fr; } td .clock { display: none; } th, td { padding: .45rem .35rem; } td.num .mark { display: block; width: fit-content; margin: .15rem 0 0 auto; } h1 { font-size: 1.35rem; } }
        """;
}
