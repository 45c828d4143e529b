// Draws the frames, panels, bars, badges and backgrounds of the card screens, the footer and the
// header at the size the screens show them (a card tile is 100 x 100 in a five-column grid of the
// 540-wide window), from SVG written here, with game-icons glyphs (CC BY 3.0) where a picture
// carries an icon. Also writes the status-effect atlas with its JSON index and the nine-slice
// borders of the stretchable pictures.
//
//   cd tools/cardart && npm install && node render-card-art.mjs
//
// The plain kind icons of the category marks, the gold and prayer icons and the grow marker are
// listed in tools/icons/lists/cards.json instead.
import { readFileSync, writeFileSync, mkdirSync } from "node:fs";
import { dirname, join, resolve } from "node:path";
import { fileURLToPath } from "node:url";
import { Resvg } from "@resvg/resvg-js";

const here = dirname(fileURLToPath(import.meta.url));
const content = resolve(here, "..", "..", "content");
const iconsDir = join(here, "node_modules/@iconify-json/game-icons");
const set = JSON.parse(readFileSync(join(iconsDir, "icons.json"), "utf8"));
const info = JSON.parse(readFileSync(join(iconsDir, "info.json"), "utf8"));
const version = JSON.parse(readFileSync(join(iconsDir, "package.json"), "utf8")).version;
const font = join(content, "fonts", "DejaVuSans.ttf");

// ---- drawing helpers ----

/** A game-icons glyph placed in the square (x, y, size), filled with colour. */
function glyph(name, x, y, size, colour, used) {
  const icon = set.icons[name];
  if (!icon) throw new Error(`no icon "${name}" in the game-icons set`);
  used.add(name);
  const w = icon.width ?? set.width ?? 512;
  const body = icon.body.replaceAll("currentColor", colour);
  return `<g transform="translate(${x} ${y}) scale(${size / w})">${body}</g>`;
}

function rrect(x, y, w, h, r, attrs) {
  return `<rect x="${x}" y="${y}" width="${w}" height="${h}" rx="${r}" ry="${r}" ${attrs}/>`;
}

function vgrad(id, stops) {
  return `<linearGradient id="${id}" x1="0" y1="0" x2="0" y2="1">` +
    stops.map(([o, c, a]) => `<stop offset="${o}" stop-color="${c}" stop-opacity="${a ?? 1}"/>`).join("") +
    `</linearGradient>`;
}

/** JSON with one line per entry of the innermost tables, so a changed picture changes one line. */
function compactJson(value) {
  const text = JSON.stringify(value, null, 2);
  return text.replace(/\{\n\s+("x": \d+),\n\s+("y": \d+),\n\s+("w": \d+),\n\s+("h": \d+)\n\s+\}/g, "{ $1, $2, $3, $4 }")
    .replace(/\[\n\s+(\d+),\n\s+(\d+),\n\s+(\d+),\n\s+(\d+)\n\s+\]/g, "[$1, $2, $3, $4]") + "\n";
}

const written = []; // { out, w, h, icons }
const sliceTables = new Map(); // folder -> { name: [l, t, r, b] }

function save(out, w, h, inner, { icons = new Set(), slice = null } = {}) {
  const svg = `<svg xmlns="http://www.w3.org/2000/svg" width="${w}" height="${h}" viewBox="0 0 ${w} ${h}">${inner}</svg>`;
  const png = new Resvg(svg, {
    fitTo: { mode: "original" },
    font: { fontFiles: [font], loadSystemFonts: false, defaultFontFamily: "DejaVu Sans" },
  }).render().asPng();
  const path = join(content, out);
  mkdirSync(dirname(path), { recursive: true });
  writeFileSync(path, png);
  written.push({ out, icons: [...icons] });
  if (slice) {
    const folder = dirname(out);
    if (!sliceTables.has(folder)) sliceTables.set(folder, {});
    sliceTables.get(folder)[out.split("/").pop().replace(/\.png$/, "")] = slice;
  }
  console.log(`${out} ${w}x${h}`);
}

// ---- card tile (100 x 100) ----

const TILE = 100;
const FRAME_SLICE = 12;

// Outer dark line, body, inner light line: each runs the same along its whole edge, so the
// frame stretches as a nine-slice with borders of FRAME_SLICE.
const frames = {
  None: { dark: "#3d3d3d", body: "#8c8c8c", light: "#c8c8c8" },
  Normal: { dark: "#0a5a41", body: "#13B483", light: "#7fe8c6" },
  Rare: { dark: "#173f7a", body: "#4998F0", light: "#b6d7ff" },
  SuperRare: { dark: "#5a4100", body: "#d4a017", light: "#ffe792", gems: "#fff6d0" },
  Action: { dark: "#6a1f17", body: "#C45447", light: "#f7aaa0" },
  Passive: { dark: "#4a1580", body: "#A94CFF", light: "#dcb6ff" },
};

for (const [rare, c] of Object.entries(frames)) {
  let svg =
    rrect(1, 1, TILE - 2, TILE - 2, 10, `fill="none" stroke="${c.dark}" stroke-width="2"`) +
    rrect(3.5, 3.5, TILE - 7, TILE - 7, 8, `fill="none" stroke="${c.body}" stroke-width="3"`) +
    rrect(5.5, 5.5, TILE - 11, TILE - 11, 6.5, `fill="none" stroke="${c.light}" stroke-width="1"`) +
    rrect(6.5, 6.5, TILE - 13, TILE - 13, 5.5, `fill="none" stroke="${c.dark}" stroke-opacity="0.6" stroke-width="1"`);
  if (c.gems) {
    // Small diamonds in the four corners, inside the corner slices.
    for (const [x, y] of [[6, 6], [TILE - 6, 6], [6, TILE - 6], [TILE - 6, TILE - 6]]) {
      svg += `<path d="M${x} ${y - 4.5} L${x + 4.5} ${y} L${x} ${y + 4.5} L${x - 4.5} ${y} Z" fill="${c.gems}" stroke="${c.dark}" stroke-width="1"/>`;
    }
  }
  save(`Pictures/Cards/Card${rare}Frame.png`, TILE, TILE, svg, { slice: [FRAME_SLICE, FRAME_SLICE, FRAME_SLICE, FRAME_SLICE] });
}

// White behind the picture; the tile tints it with the rarity colour.
save("Pictures/Cards/FrameBackground.png", TILE, TILE,
  rrect(3, 3, TILE - 6, TILE - 6, 8, `fill="#ffffff"`),
  { slice: [FRAME_SLICE, FRAME_SLICE, FRAME_SLICE, FRAME_SLICE] });

// Shade over a card that cannot be used now.
save("Pictures/Cards/Dark.png", TILE, TILE,
  rrect(3, 3, TILE - 6, TILE - 6, 8, `fill="#000000" fill-opacity="0.55"`),
  { slice: [FRAME_SLICE, FRAME_SLICE, FRAME_SLICE, FRAME_SLICE] });

// Soft glow with faint rays behind better cards.
{
  let rays = "";
  for (let i = 0; i < 12; i++) {
    const a = (i * Math.PI) / 6;
    const b = a + Math.PI / 24;
    const p = (r, t) => `${(50 + r * Math.cos(t)).toFixed(2)} ${(50 + r * Math.sin(t)).toFixed(2)}`;
    rays += `<path d="M50 50 L${p(50, a - Math.PI / 24)} L${p(50, b)} Z" fill="url(#ray)"/>`;
  }
  save("Pictures/Cards/Halo.png", TILE, TILE,
    `<defs><radialGradient id="g" cx="50%" cy="50%" r="50%">` +
    `<stop offset="0" stop-color="#fffbe6" stop-opacity="0.8"/><stop offset="0.45" stop-color="#ffe9a0" stop-opacity="0.45"/>` +
    `<stop offset="1" stop-color="#ffd24a" stop-opacity="0"/></radialGradient>` +
    `<radialGradient id="ray" cx="50%" cy="50%" r="50%" gradientUnits="userSpaceOnUse" fx="50" fy="50">` +
    `<stop offset="0" stop-color="#ffffff" stop-opacity="0.45"/><stop offset="1" stop-color="#ffffff" stop-opacity="0"/></radialGradient></defs>` +
    rays + `<circle cx="50" cy="50" r="50" fill="url(#g)"/>`);
}

// Super-rare mark: a gold star.
{
  const pts = [];
  for (let i = 0; i < 10; i++) {
    const r = i % 2 === 0 ? 12 : 5.2;
    const t = -Math.PI / 2 + (i * Math.PI) / 5;
    pts.push(`${(13 + r * Math.cos(t)).toFixed(2)},${(13.6 + r * Math.sin(t)).toFixed(2)}`);
  }
  save("Pictures/Cards/SuperRare.png", 26, 26,
    `<defs>${vgrad("s", [[0, "#fff3b0"], [0.5, "#ffd700"], [1, "#c98a00"]])}</defs>` +
    `<polygon points="${pts.join(" ")}" fill="url(#s)" stroke="#5a3d00" stroke-width="1.5" stroke-linejoin="round"/>`);
}

// Not-yet-seen badge.
save("Pictures/Cards/New.png", 40, 18,
  `<defs>${vgrad("n", [[0, "#ff6a5c"], [1, "#d3261a"]])}</defs>` +
  rrect(0.75, 0.75, 38.5, 16.5, 8.25, `fill="url(#n)" stroke="#ffffff" stroke-width="1.5"`) +
  `<text x="20" y="13" font-size="11" font-weight="bold" text-anchor="middle" fill="#ffffff" stroke="#ffffff" stroke-width="0.4" letter-spacing="0.5">NEW</text>`);

// Lock mark: a padlock on a dark disc.
{
  const used = new Set();
  save("Pictures/Cards/Lock.png", 24, 24,
    `<circle cx="12" cy="12" r="11.25" fill="#000000" fill-opacity="0.65" stroke="#ffffff" stroke-opacity="0.8" stroke-width="1.5"/>` +
    glyph("padlock", 5, 5, 14, "#ffd86b", used), { icons: used });
}

// Tick box of the multi-select mode.
save("Pictures/Cards/TickOff.png", 28, 28,
  rrect(2, 2, 24, 24, 5, `fill="#000000" fill-opacity="0.45" stroke="#ffffff" stroke-width="2.5"`));
save("Pictures/Cards/TickOn.png", 28, 28,
  `<defs>${vgrad("t", [[0, "#6fe08a"], [1, "#219a45"]])}</defs>` +
  rrect(2, 2, 24, 24, 5, `fill="url(#t)" stroke="#ffffff" stroke-width="2.5"`) +
  `<path d="M7.5 14.5 L12 19 L20.5 9" fill="none" stroke="#ffffff" stroke-width="3.5" stroke-linecap="round" stroke-linejoin="round"/>`);

// Unspent skill points: a pill the points are written on; it stretches sideways only (no top or bottom border).
save("Pictures/Cards/SkillPointPanel.png", 28, 22,
  `<defs>${vgrad("p", [[0, "#ffb347"], [1, "#e0650b"]])}</defs>` +
  rrect(1, 1, 26, 20, 10, `fill="url(#p)" stroke="#ffffff" stroke-width="1.5"`),
  { slice: [12, 0, 12, 0] });

// Experience bar: the track and the two fills, shown at their height and stretched or scaled sideways only.
function bar(out, w, h, top, bottom, edge) {
  save(out, w, h,
    `<defs>${vgrad("b", [[0, top], [1, bottom]])}</defs>` +
    rrect(0.5, 0.5, w - 1, h - 1, Math.min(2, h / 2 - 0.5), `fill="url(#b)" stroke="${edge}" stroke-width="1"`),
    { slice: [3, 0, 3, 0] });
}
bar("Pictures/Cards/ProgressBack.png", 84, 8, "#1b1b24", "#34343f", "#000000");
bar("Pictures/Cards/Progress.png", 84, 8, "#9fe6ff", "#1f8fd6", "#0b4f7a");
bar("Pictures/Cards/ProgressComplete.png", 84, 8, "#fff0a0", "#e0a800", "#7a5800");

// Combatant bars.
bar("Pictures/Cards/BarBack.png", 90, 6, "#1b1b24", "#34343f", "#000000");
bar("Pictures/Cards/HPBar.png", 90, 6, "#a8f0a0", "#2fae3c", "#145c1c");
bar("Pictures/Cards/MPBar.png", 90, 6, "#a8d8ff", "#2d7fe0", "#12407a");

// Tab buttons of the card grid (five across the window, 108 x 48): rounded on top, flat colours
// so they stretch as a nine-slice both ways.
for (const [name, fill, edge, line] of [["TabOn", "#3f5a8f", "#ffd86b", "#ffffff"], ["TabOff", "#232a3b", "#3a4258", "#5a6378"]]) {
  const top = `M2 48 L2 12 Q2 2 12 2 L96 2 Q106 2 106 12 L106 48`;
  save(`Pictures/Cards/${name}.png`, 108, 48,
    `<path d="${top} Z" fill="${fill}"/>` +
    `<path d="${top}" fill="none" stroke="${edge}" stroke-width="2.5"/>` +
    `<path d="M12 5.5 L96 5.5" stroke="${line}" stroke-opacity="0.35" stroke-width="2"/>`,
    { slice: [14, 14, 14, 4] });
}

// ---- status-effect atlas (30 x 30 cells) ----

// Every member of EffectOnCreature.Kind but None, in the enum's order; good effects on blue, bad on red.
const effects = [
  ["Sleep", "night-sleep", false], ["Slow", "snail", false], ["Stan", "knocked-out-stars", false],
  ["Poison", "poison-bottle", false], ["Eat", "shark-jaws", false], ["Confusion", "psychic-waves", false],
  ["Enchant", "sparkling-sabre", true], ["Protect", "checked-shield", true], ["Stone", "stone-block", false],
  ["MagicProtect", "magic-shield", true], ["Haste", "sprint", true], ["Stop", "hourglass", false],
  ["Dark", "blindfold", false], ["Tripwire", "tripwire", false], ["Provocation", "shouting", false],
  ["Curse", "cursed-star", false], ["MagicUp", "magic-swirl", true], ["MagicMirror", "mirror-mirror", true],
];
const CELL = 30;
const COLUMNS = 6;
function effectIcon(icon, good, used) {
  const fill = good ? ["#6fb3ff", "#1d5fb8"] : ["#ff8a7a", "#a8232f"];
  return `<defs>${vgrad("e", [[0, fill[0]], [1, fill[1]]])}</defs>` +
    `<circle cx="15" cy="15" r="13.75" fill="url(#e)" stroke="#ffffff" stroke-width="1.5"/>` +
    glyph(icon, 5, 5, 20, "#ffffff", used);
}
{
  const used = new Set();
  let atlas = "";
  const sprites = {};
  effects.forEach(([kind, icon, good], i) => {
    const x = (i % COLUMNS) * CELL;
    const y = Math.floor(i / COLUMNS) * CELL;
    // Each cell gets its own gradient id, so the cells do not share one.
    atlas += `<g transform="translate(${x} ${y})">${effectIcon(icon, good, used).replaceAll('"e"', `"e${i}"`).replaceAll("url(#e)", `url(#e${i})`)}</g>`;
    sprites[kind] = { x, y, w: CELL, h: CELL };
    save(`Pictures/Effects/EffectOnCreature/${kind}.png`, CELL, CELL, effectIcon(icon, good, new Set()), { icons: new Set([icon]) });
  });
  const rows = Math.ceil(effects.length / COLUMNS);
  save("Pictures/Effects/EffectOnCreature.png", COLUMNS * CELL, rows * CELL, atlas, { icons: used });
  const index = {
    comment: "Sprites of the status-effect atlas by EffectOnCreature.Kind name: x and y from the top left, in pixels.",
    picture: "Pictures/Effects/EffectOnCreature.png",
    width: COLUMNS * CELL,
    height: rows * CELL,
    sprites,
  };
  writeFileSync(join(content, "Pictures/Effects/EffectOnCreature.json"), compactJson(index));
}

// ---- category backgrounds of the marks (fixed sizes: 64 for the mark, 26 for the small mark) ----

const categories = {
  Weapon: ["#e2574c", "#9b2318"],
  Armor: ["#5a9cf0", "#1f4f9e"],
  Accessory: ["#3fc9a8", "#0f7a62"],
  Skill: ["#b47ce0", "#6a2a9e"],
  Material: ["#c49a62", "#6e4a1e"],
  CardRecipe: ["#f2a94e", "#a85a0c"],
  Monster: ["#8ccf52", "#3b7a18"],
  Character: ["#f0cf5a", "#9e7a0c"],
};
for (const [name, [top, bottom]] of Object.entries(categories)) {
  save(`Pictures/Marks/Back/${name}.png`, 64, 64,
    `<defs>${vgrad("c", [[0, top], [1, bottom]])}</defs>` +
    rrect(1.5, 1.5, 61, 61, 12, `fill="url(#c)" stroke="#ffffff" stroke-opacity="0.85" stroke-width="3"`) +
    rrect(5, 5, 54, 54, 9, `fill="none" stroke="#000000" stroke-opacity="0.25" stroke-width="1.5"`));
  save(`Pictures/Marks/SmallBack/${name}.png`, 26, 26,
    `<defs>${vgrad("c", [[0, top], [1, bottom]])}</defs>` +
    rrect(0.75, 0.75, 24.5, 24.5, 5, `fill="url(#c)" stroke="#ffffff" stroke-opacity="0.85" stroke-width="1.5"`));
}

// ---- footer buttons (108 x 96: a fifth of the window; the label goes below the icon) ----

const footer = { Equip: "meeple-group", Building: "village", Adventure: "treasure-map", Cards: "card-pick", Shop: "shop" };
for (const [scene, icon] of Object.entries(footer)) {
  for (const off of [false, true]) {
    const used = new Set();
    const back = off ? ["#2a3042", "#151925"] : ["#5a6f9e", "#27324f"];
    const edge = off ? "#3a4258" : "#ffd86b";
    save(`Pictures/Footer/${scene}${off ? "Off" : ""}.png`, 108, 96,
      `<defs>${vgrad("f", [[0, back[0]], [1, back[1]]])}</defs>` +
      rrect(2, 2, 104, 92, 12, `fill="url(#f)" stroke="${edge}" stroke-width="${off ? 1.5 : 2.5}"`) +
      (off ? "" : rrect(8, 5, 92, 3, 1.5, `fill="#ffffff" fill-opacity="0.35"`)) +
      glyph(icon, 28, 10, 52, off ? "#8a93a8" : "#fff3c4", used),
      { icons: used });
  }
}

// ---- header battery (40 x 20), empty to full ----

const battery = [[0, "#ff4d4d"], [0.1, "#ff4d4d"], [0.2, "#ff9f1a"], [0.5, "#ffd84d"], [0.8, "#8be05a"], [1, "#4cd964"]];
battery.forEach(([level, colour], n) => {
  const inner = 30;
  const fill = Math.round(inner * level);
  save(`Pictures/Header/Battery${n}.png`, 40, 20,
    rrect(1.25, 1.25, 34.5, 17.5, 3, `fill="#000000" fill-opacity="0.35" stroke="${n === 0 ? colour : "#ffffff"}" stroke-width="2.5"`) +
    rrect(36, 6.5, 3, 7, 1, `fill="${n === 0 ? colour : "#ffffff"}"`) +
    (fill > 0 ? rrect(4, 4, Math.max(fill, 2), 12, 1.5, `fill="${colour}"`) : ""));
});

// ---- nine-slice tables and attributions ----

for (const [folder, table] of sliceTables) {
  const body = {
    comment: "Nine-slice borders of the stretchable pictures in this folder, by sprite name: left, top, right, bottom, in pixels.",
    slices: table,
  };
  writeFileSync(join(content, folder, "NineSlice.json"), compactJson(body));
}

const byFolder = new Map();
for (const w of written) {
  const folder = dirname(w.out);
  if (!byFolder.has(folder)) byFolder.set(folder, []);
  byFolder.get(folder).push(w);
}
for (const [folder, pictures] of byFolder) {
  const withIcons = pictures.filter(p => p.icons.length > 0);
  const lines = ["Pictures in this folder are drawn by tools/cardart/render-card-art.mjs from SVG written for this game."];
  if (withIcons.length > 0) {
    lines.push(
      "The glyphs on some of them come from Game Icons (https://game-icons.net),",
      `by Lorc, Delapouite and contributors, taken from the npm package @iconify-json/game-icons ${version}.`,
      `Licence: ${info.license.title} (${info.license.url}), https://creativecommons.org/licenses/by/3.0/`,
      "Changes: recoloured, placed on drawn backgrounds and rasterised to PNG.",
      "",
      "file <- icon",
      ...withIcons.map(p => `${p.out.split("/").pop()} <- ${p.icons.join(", ")}`));
  }
  lines.push("");
  writeFileSync(join(content, folder, "ATTRIBUTION.txt"), lines.join("\n"));
}
