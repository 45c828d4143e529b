// Renders the nine-slice frames of the UI theme (panels, rows, buttons, text inputs, slider
// tracks) into PNG files under content/Pictures/UI/Frames. Drawn here, not taken from a set.
// Each frame's corner (its "border") is drawn at the size it is shown; the middle stretches.
//
//   cd tools/icons && npm install && node render-frames.mjs
//
// The borders must match the NineSlice values in src/Farhollow.Game/UI/Theme.cs.
import { writeFileSync, mkdirSync } from "node:fs";
import { dirname, join, resolve } from "node:path";
import { fileURLToPath } from "node:url";
import { Resvg } from "@resvg/resvg-js";

const here = dirname(fileURLToPath(import.meta.url));
const out = resolve(here, "..", "..", "content", "Pictures", "UI", "Frames");

// size: the picture's side; border: the unscaled edge (the theme's NineSlice); radius: corner
// rounding; edge: edge width; colours as in the theme. The shine, a lighter band under the top
// edge, stays inside the top border so that stretching the middle never smears it.
const frames = [
  { name: "Dialog", size: 72, border: 24, radius: 14, edge: 3, fill: "#342c46", edgeColor: "#e9deaf", shine: "#4a3f63" },
  { name: "Panel", size: 48, border: 16, radius: 10, edge: 2, fill: "#342c46", edgeColor: "#70628a", shine: "#43395a" },
  { name: "Row", size: 44, border: 14, radius: 9, edge: 2, fill: "#423958", edgeColor: "#70628a", shine: "#4f4569" },
  { name: "Button", size: 48, border: 16, radius: 12, edge: 2, fill: "#78603c", edgeColor: "#e9deaf", shine: "#94784d" },
  { name: "Input", size: 36, border: 12, radius: 6, edge: 2, fill: "#1e1a28", edgeColor: "#8a8492", shine: null },
  { name: "Track", size: 30, border: 10, radius: 10, edge: 2, fill: "#1e1a28", edgeColor: "#70628a", shine: null },
];

mkdirSync(out, { recursive: true });
for (const f of frames) {
  const s = f.size, e = f.edge, r = f.radius, b = f.border;
  if (2 * b >= s) throw new Error(`${f.name}: the border must leave a middle to stretch`);
  const shineHeight = Math.max(1, b - e - 4);
  const shine = f.shine
    ? `<rect x="${e + 2}" y="${e + 2}" width="${s - 2 * e - 4}" height="${shineHeight}" rx="${Math.max(1, r - e - 2)}" fill="${f.shine}" opacity="0.6"/>`
    : "";
  const svg = `<svg xmlns="http://www.w3.org/2000/svg" width="${s}" height="${s}" viewBox="0 0 ${s} ${s}">
  <rect x="${e / 2}" y="${e / 2}" width="${s - e}" height="${s - e}" rx="${r}" fill="${f.fill}" stroke="${f.edgeColor}" stroke-width="${e}"/>
  ${shine}
</svg>`;
  const png = new Resvg(svg).render().asPng();
  writeFileSync(join(out, `${f.name}.png`), png);
  console.log(`Pictures/UI/Frames/${f.name}.png (${s} px)`);
}
writeFileSync(join(out, "ATTRIBUTION.txt"),
  "Frames drawn for this game by tools/icons/render-frames.mjs (no outside artwork).\n");
