// Draws the map tiles (terrain drawn here, cave sites from game-icons, CC BY 3.0) into one atlas
// with its index, draws the plain map background, and writes the tile template of every map from
// its caves' positions: a background layer covering every cave with a margin and a building layer
// with a cave site at each cave's cell. Finally it links each map master to its template.
//
//   cd tools/icons && npm install && node render-maps.mjs
//
// Run it again whenever a cave is added to a map or moved: the templates follow the cave masters.
// Every run draws the same pictures (seeded), so an unchanged map gives unchanged files.
//
// Sizes: one cell is one world unit, 100 window pixels at zoom 1 (the view's half-height is 4.8
// units in the 960-pixel window), so a tile is drawn 100 x 100. The plain background covers the
// widest view (zoom factor 2: 10.8 x 19.2 units) and is drawn 1080 x 1920.
import { readFileSync, writeFileSync, mkdirSync, readdirSync, statSync } from "node:fs";
import { createHash } from "node:crypto";
import { dirname, join, relative, basename } from "node:path";
import { icon, random, write, attribution, content } from "./art.mjs";

const TILE = 100;          // pixels per cell at zoom 1
const PAD = 2;             // edge pixels repeated around each atlas tile, so filtering never reads a neighbour
const SLOT = TILE + 2 * PAD;
const COLUMNS = 8;
const MARGIN_X = 3;        // background cells left and right of the outermost caves
const MARGIN_Y = 5;        // and above and below them (the view is taller than wide)

const ATLAS_PICTURE = "Pictures/Maps/Tiles.png";
const BACKGROUND_PICTURE = "Pictures/Maps/Background.png";
const LIGHT_PICTURE = "Pictures/Maps/Light.png";
const ATLAS_KEY = "Assets/Model/MapTemplate/Tiles.asset";
const templateKey = name => `Assets/Model/MapTemplate/${name}.asset`;

// ---- helpers ----

function seedOf(text) {
  return createHash("sha256").update(text).digest().readUInt32LE(0);
}

const usedIcons = new Set();

/** A game-icons glyph in the square (x, y, size), filled with a colour; the icons used go into the licence note. */
function glyph(name, x, y, size, colour, attrs = "") {
  usedIcons.add(name);
  return icon(name, x, y, size, colour, attrs);
}

/** Draws a feature at (x, y) and its copies one tile away, so the tile's edges meet their neighbours. */
function wrapped(x, y, reach, draw) {
  let s = "";
  for (const dx of [-TILE, 0, TILE]) {
    for (const dy of [-TILE, 0, TILE]) {
      const px = x + dx, py = y + dy;
      if (px < -reach || px > TILE + reach || py < -reach || py > TILE + reach) continue;
      s += draw(px, py);
    }
  }
  return s;
}

function writeContent(path, data) {
  const full = join(content, path);
  mkdirSync(dirname(full), { recursive: true });
  writeFileSync(full, data);
}

/** Reads a master file the way the game does: comments and trailing commas allowed. */
function readMaster(path) {
  const text = readFileSync(path, "utf8").replace(/^\uFEFF/, "");
  const noComments = text.replace(/("(?:[^"\\]|\\.)*")|\/\/[^\n]*|\/\*[\s\S]*?\*\//g, (m, str) => str ?? "");
  return JSON.parse(noComments.replace(/,(\s*[}\]])/g, "$1"));
}

/** Every asset key of the content folder by its 32-digit id, to follow links written as ids. */
function assetKeysById() {
  const byId = new Map();
  const walk = dir => {
    for (const entry of readdirSync(dir)) {
      const full = join(dir, entry);
      if (statSync(full).isDirectory()) walk(full);
      else if (entry.endsWith(".asset")) {
        const key = relative(content, full).split("\\").join("/");
        byId.set(createHash("sha256").update(key).digest("hex").slice(0, 32), key);
      }
    }
  };
  walk(join(content, "Assets"));
  return byId;
}

// ---- terrain ----

// One ground colour per theme, so neighbouring variants meet without a seam; only the details differ.
const GRASS = "#4e8b3d";
const SNOW = "#e8eff7";

/** Soft patches of colour across the tile (wrapped at its edges): width and height as [least, spread]. */
function patches(r, count, width, height, fills, opacity) {
  let s = "";
  for (let i = 0; i < count; i++) {
    const x = r() * TILE, y = r() * TILE, rx = width[0] + r() * width[1], ry = height[0] + r() * height[1];
    const fill = fills.length > 1 && r() >= 0.5 ? fills[1] : fills[0];
    s += wrapped(x, y, width[0] + width[1] + 4, (px, py) => `<ellipse cx="${px.toFixed(1)}" cy="${py.toFixed(1)}" rx="${rx.toFixed(1)}" ry="${ry.toFixed(1)}" fill="${fill}" opacity="${opacity}"/>`);
  }
  return s;
}

function grass(seed) {
  const r = random(seed);
  let s = `<rect width="${TILE}" height="${TILE}" fill="${GRASS}"/>`;
  s += patches(r, 6, [10, 16], [6, 10], ["#3f7a30", "#66a04c"], 0.35);
  for (let i = 0; i < 34; i++) {
    const x = r() * TILE, y = r() * TILE, h = 4 + r() * 5, lean = (r() - 0.5) * 4;
    const stroke = r() < 0.6 ? "#7dbb5a" : "#33682a";
    s += wrapped(x, y, 10, (px, py) => `<path d="M${px.toFixed(1)} ${py.toFixed(1)} l${lean.toFixed(1)} ${(-h).toFixed(1)}" stroke="${stroke}" stroke-width="1.4" stroke-linecap="round"/>`);
  }
  return s;
}

function meadow(seed) {
  const r = random(seed);
  let s = grass(seed + 1);
  const petals = ["#f4e27a", "#ffffff", "#e79ad0", "#9fc7ff"];
  for (let i = 0; i < 14; i++) {
    const x = 8 + r() * (TILE - 16), y = 8 + r() * (TILE - 16), colour = petals[Math.floor(r() * petals.length)];
    s += `<circle cx="${x.toFixed(1)}" cy="${y.toFixed(1)}" r="2.6" fill="${colour}"/><circle cx="${x.toFixed(1)}" cy="${y.toFixed(1)}" r="1" fill="#d08a2a"/>`;
  }
  return s;
}

function forest(seed, ground, treeColour, icon = "pine-tree", snowCaps = false) {
  const r = random(seed);
  let s = ground;
  const trees = [];
  // Five trees on a jittered grid, so a wood of many cells reads as one wood.
  for (const [gx, gy] of [[0, 0], [1, 0], [0.5, 0.5], [0, 1], [1, 1]]) {
    const size = 44 + r() * 14;
    trees.push({ x: gx * (TILE - size) + (r() - 0.5) * 10, y: gy * (TILE - size) * 0.85 + (r() - 0.5) * 8, size });
  }
  trees.sort((a, b) => a.y - b.y);
  for (const t of trees) {
    s += `<ellipse cx="${(t.x + t.size / 2).toFixed(1)}" cy="${(t.y + t.size * 0.95).toFixed(1)}" rx="${(t.size * 0.34).toFixed(1)}" ry="${(t.size * 0.1).toFixed(1)}" fill="#000" opacity="0.25"/>`;
    s += glyph(icon, t.x, t.y, t.size, treeColour);
    if (snowCaps) s += glyph(icon, t.x + t.size * 0.2, t.y, t.size * 0.6, "#f4f8ff", `opacity="0.75"`);
  }
  return s;
}

function snow(seed) {
  const r = random(seed);
  let s = `<rect width="${TILE}" height="${TILE}" fill="${SNOW}"/>`;
  s += patches(r, 5, [12, 18], [5, 8], ["#c9d7e6", "#ffffff"], 0.45);
  for (let i = 0; i < 24; i++) {
    const x = r() * TILE, y = r() * TILE, radius = 0.6 + r() * 0.9;
    s += wrapped(x, y, 3, (px, py) => `<circle cx="${px.toFixed(1)}" cy="${py.toFixed(1)}" r="${radius.toFixed(2)}" fill="#9fb6cf" opacity="0.6"/>`);
  }
  return s;
}

function ice(seed) {
  const r = random(seed);
  let s = `<rect width="${TILE}" height="${TILE}" fill="#bfe0f2"/>`;
  s += patches(r, 4, [14, 18], [8, 10], ["#a9d4ec"], 0.6);
  for (let i = 0; i < 5; i++) {
    let x = 20 + r() * 60, y = 20 + r() * 60, d = `M${x.toFixed(1)} ${y.toFixed(1)}`;
    for (let k = 0; k < 3; k++) { x += (r() - 0.5) * 24; y += (r() - 0.5) * 24; d += ` L${x.toFixed(1)} ${y.toFixed(1)}`; }
    s += `<path d="${d}" stroke="#eef8ff" stroke-width="1.2" fill="none" opacity="0.9"/>`;
  }
  return s;
}

function rocks(seed, ground) {
  const r = random(seed);
  let s = ground;
  for (let i = 0; i < 2; i++) {
    const size = 30 + r() * 16, x = 8 + r() * (TILE - size - 16), y = 8 + r() * (TILE - size - 16);
    s += `<ellipse cx="${(x + size / 2).toFixed(1)}" cy="${(y + size * 0.9).toFixed(1)}" rx="${(size * 0.4).toFixed(1)}" ry="${(size * 0.12).toFixed(1)}" fill="#000" opacity="0.2"/>`;
    s += glyph("rock", x, y, size, i === 0 ? "#7d8794" : "#8e97a3");
  }
  return s;
}

/** A cave site on a clear ground: a mound, the entrance and a worn patch before it. */
function site(iconName, mound, rim, iconColour) {
  let s = `<ellipse cx="50" cy="82" rx="47" ry="15" fill="#000" opacity="0.25"/>`;
  s += `<path d="M3 84 Q 6 22 50 10 Q 94 22 97 84 Q 50 96 3 84 Z" fill="${mound}" stroke="${rim}" stroke-width="3"/>`;
  s += glyph(iconName, 14, 16, 72, iconColour);
  s += `<ellipse cx="50" cy="90" rx="18" ry="4" fill="${rim}" opacity="0.8"/>`;
  return s;
}

// The tiles, by theme. Background tiles cover their cell; sites stand on a clear ground.
const themes = {
  woods: {
    ground: ["Grass0", "Grass1", "Grass2", "Grass3"],
    meadow: ["Meadow"],
    thicket: ["Forest0", "Forest1"],
    rough: ["Stones"],
    sites: ["SiteWoods0", "SiteWoods1", "SiteWoods2"],
    plain: { top: "#22402a", bottom: "#15291b", fleck: "#2f5a38" },
  },
  frost: {
    ground: ["Snow0", "Snow1", "Snow2", "Snow3"],
    meadow: ["Ice"],
    thicket: ["SnowPines0", "SnowPines1"],
    rough: ["SnowRocks"],
    sites: ["SiteFrost0", "SiteFrost1", "SiteFrost2"],
  },
};

const tileArt = {
  Grass0: () => grass(11),
  Grass1: () => grass(12),
  Grass2: () => grass(13),
  Grass3: () => grass(14),
  Meadow: () => meadow(21),
  Forest0: () => forest(31, grass(32), "#1f4d26"),
  Forest1: () => forest(33, grass(34), "#24562b"),
  Stones: () => rocks(41, grass(42)),
  Snow0: () => snow(51),
  Snow1: () => snow(52),
  Snow2: () => snow(53),
  Snow3: () => snow(54),
  Ice: () => ice(61),
  SnowPines0: () => forest(71, snow(72), "#2d5a5e", "pine-tree", true),
  SnowPines1: () => forest(73, snow(74), "#31625f", "pine-tree", true),
  SnowRocks: () => rocks(81, snow(82)),
  SiteWoods0: () => site("cave-entrance", "#7a5a3a", "#a8845a", "#1e140c"),
  SiteWoods1: () => site("underground-cave", "#6f5436", "#9c7a52", "#1e140c"),
  SiteWoods2: () => site("mountain-cave", "#7a5a3a", "#a8845a", "#2a1e12"),
  SiteFrost0: () => site("mountain-cave", "#7f8fa3", "#b6c6d8", "#1c2430"),
  SiteFrost1: () => site("cave-entrance", "#8696aa", "#c0cede", "#1c2430"),
  SiteFrost2: () => site("underground-cave", "#76879b", "#b0c2d6", "#1c2430"),
};

// Which maps wear which theme; a map not named here is drawn as woods.
const mapThemes = { "1": "woods", "2": "frost" };

// ---- the atlas ----

const tileNames = Object.keys(tileArt);
const rows = Math.ceil(tileNames.length / COLUMNS);
let atlasSvg = "";
const index = [];
tileNames.forEach((name, i) => {
  const sx = (i % COLUMNS) * SLOT, sy = Math.floor(i / COLUMNS) * SLOT;
  const art = tileArt[name]();
  const clip = `clip${i}`;
  // The padding: the tile stretched a little under itself, so its edge colours run on.
  atlasSvg += `<clipPath id="${clip}p"><rect x="${sx}" y="${sy}" width="${SLOT}" height="${SLOT}"/></clipPath>`;
  atlasSvg += `<clipPath id="${clip}"><rect width="${TILE}" height="${TILE}"/></clipPath>`;
  atlasSvg += `<g clip-path="url(#${clip}p)"><g transform="translate(${sx} ${sy}) scale(${SLOT / TILE})"><g clip-path="url(#${clip})">${art}</g></g></g>`;
  atlasSvg += `<g transform="translate(${sx + PAD} ${sy + PAD})"><g clip-path="url(#${clip})">${art}</g></g>`;
  index.push({ name, x: sx + PAD, y: sy + PAD, width: TILE, height: TILE });
});
const tileIcons = new Set(usedIcons);
write(ATLAS_PICTURE, COLUMNS * SLOT, rows * SLOT, atlasSvg);
writeContent(ATLAS_KEY, JSON.stringify({ class: "TileAtlasMaster", sprite: ATLAS_PICTURE, pixelsPerUnit: TILE, tiles: index }, null, 2) + "\n");
console.log(`${ATLAS_PICTURE}: ${tileNames.length} tiles`);

// ---- the plain background ----

{
  const W = 1080, H = 1920, p = themes.woods.plain, r = random(91);
  let s = `<defs><linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="${p.top}"/><stop offset="1" stop-color="${p.bottom}"/></linearGradient></defs>`;
  s += `<rect width="${W}" height="${H}" fill="url(#g)"/>`;
  for (let i = 0; i < 160; i++) {
    const x = r() * W, y = r() * H, rx = 30 + r() * 90, ry = 12 + r() * 36;
    s += `<ellipse cx="${x.toFixed(0)}" cy="${y.toFixed(0)}" rx="${rx.toFixed(0)}" ry="${ry.toFixed(0)}" fill="${p.fleck}" opacity="${(0.06 + r() * 0.1).toFixed(2)}"/>`;
  }
  for (let i = 0; i < 70; i++) s += glyph("pine-tree", r() * W - 40, r() * H - 40, 50 + r() * 40, "#10241a", `opacity="${(0.25 + r() * 0.3).toFixed(2)}"`);
  write(BACKGROUND_PICTURE, W, H, s);
  console.log(`${BACKGROUND_PICTURE}: ${W} x ${H}`);
}

// ---- the marker's light and the scene's map arrows ----

{
  // A lit cave's glow, drawn added to the map: 3 units across, white-hot at the centre.
  const S = 300;
  write(LIGHT_PICTURE, S, S, `<defs><radialGradient id="l"><stop offset="0" stop-color="#fff1c4" stop-opacity="0.95"/>`
    + `<stop offset="0.35" stop-color="#ffc86a" stop-opacity="0.55"/><stop offset="0.7" stop-color="#ff9a40" stop-opacity="0.18"/>`
    + `<stop offset="1" stop-color="#ff9a40" stop-opacity="0"/></radialGradient></defs><circle cx="${S / 2}" cy="${S / 2}" r="${S / 2}" fill="url(#l)"/>`);
  // The previous and next map buttons: the set's arrow (drawn pointing down) turned to each side.
  for (const [name, turn] of [["ArrowLeft", 90], ["ArrowRight", -90]]) {
    write(`Pictures/Maps/${name}.png`, 56, 56, `<g transform="rotate(${turn} 28 28)">${glyph("plain-arrow", 4, 4, 48, "#e9deaf")}</g>`);
  }
  console.log(`${LIGHT_PICTURE}, Pictures/Maps/ArrowLeft.png, ArrowRight.png`);
}

// ---- the templates ----

const keysById = assetKeysById();
const resolveLink = link => {
  if (!link) return null;
  if (/^[0-9a-fA-F]{32}$/.test(link)) return keysById.get(link.toLowerCase()) ?? null;
  return link;
};

/** Smooth seeded noise over cells: a few soft blobs per map. */
function noiseField(seed, bounds) {
  const r = random(seed);
  const blobs = [];
  const count = Math.max(4, Math.round((bounds.sizeX * bounds.sizeY) / 40));
  for (let i = 0; i < count; i++) blobs.push({ x: bounds.x + r() * bounds.sizeX, y: bounds.y + r() * bounds.sizeY, radius: 1.5 + r() * 3, kind: r() });
  return (x, y) => {
    let best = null, bestValue = 0;
    for (const b of blobs) {
      const d = Math.hypot(x - b.x, y - b.y) / b.radius;
      const value = 1 - d;
      if (value > bestValue) { bestValue = value; best = b; }
    }
    return best ? { value: bestValue, kind: best.kind } : { value: 0, kind: 0 };
  };
}

const mapDir = join(content, "Assets/Model/Map");
const mapFiles = readdirSync(mapDir).filter(f => f.endsWith(".asset")).sort();
for (const file of mapFiles) {
  const mapName = basename(file, ".asset");
  const mapPath = join(mapDir, file);
  const master = readMaster(mapPath);
  if (master.class !== "MapMaster") continue;
  const theme = themes[mapThemes[mapName] ?? "woods"];
  const caves = [];
  for (const link of master.caves ?? []) {
    const key = resolveLink(link);
    if (!key) throw new Error(`map ${mapName}: the cave link ${link} names no asset`);
    const cave = readMaster(join(content, key));
    const position = cave.position ?? { x: 0, y: 0 };
    caves.push({ name: basename(key, ".asset"), x: position.x ?? 0, y: position.y ?? 0 });
  }
  if (caves.length === 0) throw new Error(`map ${mapName} has no cave`);
  const taken = new Map();
  for (const c of caves) {
    const cell = `${c.x},${c.y}`;
    if (taken.has(cell)) throw new Error(`map ${mapName}: ${c.name} and ${taken.get(cell)} share the cell ${cell}`);
    taken.set(cell, c.name);
  }

  // A new map's camera starts on cell (0, 0): the background covers it with the same margin.
  const xs = [0, ...caves.map(c => c.x)], ys = [0, ...caves.map(c => c.y)];
  const bounds = {
    x: Math.min(...xs) - MARGIN_X, y: Math.min(...ys) - MARGIN_Y, z: 0,
    sizeX: Math.max(...xs) - Math.min(...xs) + 1 + 2 * MARGIN_X,
    sizeY: Math.max(...ys) - Math.min(...ys) + 1 + 2 * MARGIN_Y, sizeZ: 1,
  };
  // Trees and rocks keep a cell's distance from every cave, so each site stands in the open.
  const nearCave = (x, y) => caves.some(c => Math.abs(c.x - x) <= 1 && Math.abs(c.y - y) <= 1);
  const field = noiseField(seedOf("map " + mapName), bounds);
  const r = random(seedOf("cells " + mapName));
  const pick = list => list[Math.floor(r() * list.length)];
  const background = [];
  for (let y = bounds.y + bounds.sizeY - 1; y >= bounds.y; y--) {
    for (let x = bounds.x; x < bounds.x + bounds.sizeX; x++) {
      const { value, kind } = field(x, y);
      let tile = pick(theme.ground);
      if (!nearCave(x, y) && value > 0.25) tile = kind < 0.6 ? pick(theme.thicket) : kind < 0.8 ? pick(theme.rough) : pick(theme.meadow);
      else if (value > 0.55 && kind >= 0.8) tile = pick(theme.meadow);
      background.push({ x, y, tile });
    }
  }
  const building = caves.map(c => ({ x: c.x, y: c.y, tile: theme.sites[seedOf(c.name) % theme.sites.length] }));
  const template = {
    class: "MapTemplateMaster",
    cellSize: { x: 1, y: 1 },
    origin: { x: 0, y: 0 },
    tileAtlas: ATLAS_KEY,
    background: { bounds, tiles: background },
    building: {
      bounds: {
        x: Math.min(...xs), y: Math.min(...ys), z: 0,
        sizeX: Math.max(...xs) - Math.min(...xs) + 1, sizeY: Math.max(...ys) - Math.min(...ys) + 1, sizeZ: 1,
      },
      tiles: building,
    },
  };
  writeContent(templateKey(mapName), templateJson(template));

  // Link the map to its template, touching only that line of the master.
  const text = readFileSync(mapPath, "utf8");
  const linked = text.replace(/"mapReference"\s*:\s*(null|"[^"]*")/, `"mapReference": "${templateKey(mapName)}"`);
  if (!/"mapReference"/.test(text)) throw new Error(`${file} has no "mapReference" line to set`);
  if (linked !== text) writeFileSync(mapPath, linked);
  console.log(`${templateKey(mapName)}: ${caves.length} caves, background ${bounds.sizeX} x ${bounds.sizeY} from (${bounds.x}, ${bounds.y})`);
}

/** The template as JSON with one tile per line, so a moved cave shows as a small change. */
function templateJson(template) {
  const layer = l => `{\n    "bounds": ${JSON.stringify(l.bounds)},\n    "tiles": [\n${l.tiles.map(t => "      " + JSON.stringify(t)).join(",\n")}\n    ]\n  }`;
  return `{\n  "class": "${template.class}",\n  "cellSize": ${JSON.stringify(template.cellSize)},\n  "origin": ${JSON.stringify(template.origin)},\n`
    + `  "tileAtlas": "${template.tileAtlas}",\n  "background": ${layer(template.background)},\n  "building": ${layer(template.building)}\n}\n`;
}

// ---- the licence note ----

attribution("Pictures/Maps", "render-maps.mjs (the terrain from shapes drawn there)", [
  `Tiles.png <- ${[...tileIcons].sort().join(", ")}`,
  "Background.png <- pine-tree",
  "ArrowLeft.png, ArrowRight.png <- plain-arrow",
  "Light.png <- (drawn, no icon)",
]);
