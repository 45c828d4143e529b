// Shared helpers of the picture tools: game-icons as SVG fragments, a seeded random source,
// rendering to PNG with the game's fonts, and the attribution files.
import { readFileSync, writeFileSync, mkdirSync } from "node:fs";
import { dirname, join, resolve } from "node:path";
import { fileURLToPath } from "node:url";
import { Resvg } from "@resvg/resvg-js";

export const here = dirname(fileURLToPath(import.meta.url));
export const content = resolve(here, "..", "..", "content");
const set = JSON.parse(readFileSync(join(here, "node_modules/@iconify-json/game-icons/icons.json"), "utf8"));
const info = JSON.parse(readFileSync(join(here, "node_modules/@iconify-json/game-icons/info.json"), "utf8"));
const version = JSON.parse(readFileSync(join(here, "node_modules/@iconify-json/game-icons/package.json"), "utf8")).version;
const fonts = [join(content, "fonts", "DejaVuSans.ttf"), join(content, "fonts", "DroidSansFallbackFull.ttf")];
export const fontFamily = "DejaVu Sans, Droid Sans Fallback";

/// An icon of the set drawn into the square (x, y, size), in a colour, with optional SVG attributes on its group.
export function icon(name, x, y, size, color, attributes = "") {
  const found = set.icons[name];
  if (!found) throw new Error(`no icon "${name}" in the game-icons set`);
  const w = found.width ?? set.width ?? 512;
  const h = found.height ?? set.height ?? 512;
  const body = found.body.replaceAll("currentColor", color);
  return `<g ${attributes}><svg x="${x}" y="${y}" width="${size}" height="${size}" viewBox="0 0 ${w} ${h}">${body}</svg></g>`;
}

/// A seeded random source (mulberry32), so every run draws the same pictures.
export function random(seed) {
  let a = seed >>> 0;
  return () => {
    a = (a + 0x6d2b79f5) >>> 0;
    let t = a;
    t = Math.imul(t ^ (t >>> 15), t | 1);
    t ^= t + Math.imul(t ^ (t >>> 7), t | 61);
    return ((t ^ (t >>> 14)) >>> 0) / 4294967296;
  };
}

/// A four-pointed sparkle (eight corners, the inner ones at 30 % of the radius), turned by offset radians.
export function star(x, y, r, color, opacity = 1, offset = 0) {
  const p = [];
  for (let i = 0; i < 8; i++) {
    const a = (Math.PI / 4) * i + offset;
    const rr = i % 2 === 0 ? r : r * 0.3;
    p.push(`${(x + Math.cos(a) * rr).toFixed(1)},${(y + Math.sin(a) * rr).toFixed(1)}`);
  }
  return `<polygon points="${p.join(" ")}" fill="${color}" opacity="${opacity.toFixed(2)}"/>`;
}

/// Renders an SVG of the given size to a PNG file under content/.
export function write(out, width, height, inner) {
  const svg = `<svg xmlns="http://www.w3.org/2000/svg" width="${width}" height="${height}" viewBox="0 0 ${width} ${height}">${inner}</svg>`;
  const png = new Resvg(svg, {
    fitTo: { mode: "original" },
    font: { fontFiles: fonts, loadSystemFonts: false, defaultFontFamily: "DejaVu Sans" },
  }).render().asPng();
  const path = join(content, out);
  mkdirSync(dirname(path), { recursive: true });
  writeFileSync(path, png);
}

export function writeJson(out, value) {
  const path = join(content, out);
  mkdirSync(dirname(path), { recursive: true });
  writeFileSync(path, JSON.stringify(value, null, 2) + "\n");
}

/// The licence note of a folder of pictures made from game-icons; uses lists "file <- icons".
export function attribution(folder, tool, lines) {
  const text = [
    "Pictures in this folder are drawn from Game Icons (https://game-icons.net),",
    `by Lorc, Delapouite and contributors, taken from the npm package @iconify-json/game-icons ${version}.`,
    `Licence: ${info.license.title} (${info.license.url}), https://creativecommons.org/licenses/by/3.0/`,
    `Changes: recoloured, composed with drawn shapes and rasterised to PNG by tools/icons/${tool}.`,
    "",
    "picture <- icons",
    ...lines,
    "",
  ];
  mkdirSync(join(content, folder), { recursive: true });
  writeFileSync(join(content, folder, "ATTRIBUTION.txt"), text.join("\n"));
}
