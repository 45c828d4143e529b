// Renders the pictures listed in pictures.json from the game-icons set (CC BY 3.0) into PNG
// files under content/, and rewrites the attribution file beside them.
//
//   cd tools/icons && npm install && node render-icons.mjs
//
// Pictures are added by appending entries to pictures.json or to a list file of their own in lists/.
import { readFileSync, writeFileSync, mkdirSync, existsSync, readdirSync } from "node:fs";
import { dirname, join, resolve, relative, isAbsolute } from "node:path";
import { fileURLToPath } from "node:url";
import { Resvg } from "@resvg/resvg-js";

const here = dirname(fileURLToPath(import.meta.url));
const content = resolve(here, "..", "..", "content");
const set = JSON.parse(readFileSync(join(here, "node_modules/@iconify-json/game-icons/icons.json"), "utf8"));
const info = JSON.parse(readFileSync(join(here, "node_modules/@iconify-json/game-icons/info.json"), "utf8"));
const version = JSON.parse(readFileSync(join(here, "node_modules/@iconify-json/game-icons/package.json"), "utf8")).version;
// pictures.json, then every list in lists/ (one per screen or topic) in name order.
const listFiles = [join(here, "pictures.json"),
  ...(existsSync(join(here, "lists")) ? readdirSync(join(here, "lists")).filter(f => f.endsWith(".json")).sort().map(f => join(here, "lists", f)) : [])];
const list = listFiles.flatMap(f => JSON.parse(readFileSync(f, "utf8")).pictures);

const used = new Map();
for (const picture of list) {
  const icon = set.icons[picture.icon];
  if (!icon) throw new Error(`no icon "${picture.icon}" in the game-icons set`);
  const out = resolve(content, picture.out);
  const inside = relative(content, out);
  if (inside.startsWith("..") || isAbsolute(inside)) throw new Error(`${picture.out} is outside content/`);
  const width = icon.width ?? set.width ?? 512;
  const height = icon.height ?? set.height ?? 512;
  const backdrop = picture.background
    ? `<rect width="${width}" height="${height}" fill="${picture.background}"/>`
    : "";
  const body = icon.body.replaceAll("currentColor", picture.color ?? "#ffffff");
  const svg = `<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 ${width} ${height}">${backdrop}${body}</svg>`;
  const png = new Resvg(svg, { fitTo: { mode: "width", value: picture.size ?? 256 } }).render().asPng();
  mkdirSync(dirname(out), { recursive: true });
  writeFileSync(out, png);
  const folder = dirname(picture.out);
  if (!used.has(folder)) used.set(folder, []);
  used.get(folder).push(picture);
  console.log(`${picture.out} <- ${picture.icon}`);
}

for (const [folder, pictures] of used) {
  const lines = [
    "Pictures in this folder are rendered from Game Icons (https://game-icons.net),",
    `by Lorc, Delapouite and contributors, taken from the npm package @iconify-json/game-icons ${version}.`,
    `Licence: ${info.license.title} (${info.license.url}), https://creativecommons.org/licenses/by/3.0/`,
    "Changes: recoloured and rasterised to PNG by tools/icons/render-icons.mjs.",
    "",
    "file <- icon",
    ...pictures.map(p => `${p.out.split("/").pop()} <- ${p.icon}`),
    "",
  ];
  writeFileSync(join(content, folder, "ATTRIBUTION.txt"), lines.join("\n"));
}
