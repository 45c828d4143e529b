# Shared by the frame-time walks (bench/*-walk.sh): the built game under Xvfb on software GL in a
# throw-away HOME with ALSA's null device, and the writing of result rows into bench/README.md.
# Sourced after `cd` to the checkout; sets exe, work and renderer, and defines game, pct and write_rows.
scripts/setup.sh >/dev/null
exe=src/Farhollow.Game/bin/Release/net10.0/Farhollow.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
export LIBGL_ALWAYS_SOFTWARE=1 HOME="$work"
printf 'pcm.!default { type null }\nctl.!default { type null }\n' > "$work/.asoundrc"
renderer=$(glxinfo -B 2>/dev/null | grep -m1 'OpenGL renderer' | sed 's/.*: //' || true)

# The game on the walk's data folder (data/ under the work folder unless --data-dir comes later).
game() { xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$exe" --data-dir "$work/data" "$@"; }

# pct FILE FROM TO: p50 and p99 of the work column of the frames in [FROM, TO) of a --frame-times file.
pct() { awk -v a="$2" -v b="$3" '$1 >= a && $1 < b { print $2 }' "$1" | sort -g | awk '
  { v[NR] = $1 } END { if (NR == 0) { print "none"; exit }
    i50 = int(NR * 0.5 + 0.999999); i99 = int(NR * 0.99 + 0.999999)
    printf "%d frames, p50 %.2f ms, p99 %.2f ms", NR, v[i50], v[i99] }'; }

# write_rows MARKER ROW...: puts the rows between <!-- MARKER --> and <!-- /MARKER --> of bench/README.md.
write_rows() {
  local marker=$1; shift
  printf '%s\n' "$@" > "$work/rows.txt"
  awk -v rowsfile="$work/rows.txt" -v opening="<!-- $marker -->" -v closing="<!-- /$marker -->" '
    index($0, opening) { print; inside = 1; next }
    inside && index($0, closing) { while ((getline r < rowsfile) > 0) print r; print; inside = 0; next }
    { print }' bench/README.md > "$work/README.md"
  cp "$work/README.md" bench/README.md
  echo "$marker: bench/README.md updated"
}
