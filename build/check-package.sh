#!/usr/bin/env bash
# Proves the Linux package: builds it (NativeAOT) with the package command, unpacks it into an
# empty folder and starts it from there under a virtual display, in yet another empty folder and
# with empty user data. Its picture after 60 frames must be the menu exactly as the source tree's
# own Release build draws it: not blank, and not the demo scene. Its --version must be the one in
# build/Version.props, and its log must hold no error.
set -euo pipefail
cd "$(dirname "$0")/.."

work=$(mktemp -d "${TMPDIR:-/tmp}/torvane-package-check.XXXXXX")
trap 'rm -rf "$work"' EXIT
fail() { echo "Package check failed: $*" >&2; exit 1; }

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' build/Version.props)
[ -n "$version" ] || fail "build/Version.props names no version"

dotnet run --project tools/Torvane.Package -c Release -- --rid linux-x64 --out "$work/packages"
mkdir "$work/unpacked" "$work/elsewhere"
tar -xzf "$work/packages/torvane-$version-linux-x64.tar.gz" -C "$work/unpacked"
game="$work/unpacked/torvane-$version-linux-x64/torvane"
[ -x "$game" ] || fail "the package holds no executable torvane"

printed=$("$game" --version)
[ "$printed" = "Torvane $version" ] || fail "--version printed '$printed', not 'Torvane $version'"

# run NAME COMMAND...: one session with its own empty data folder, started from an empty folder.
run() {
  local name=$1
  shift
  (cd "$work/elsewhere" && TORVANE_DATA_DIR="$work/data-$name" \
    xvfb-run -a -s "-screen 0 1280x1024x24" "$@" --frames 60 --screenshot "$work/$name.png" >"$work/$name.out" 2>&1) \
    || { cat "$work/$name.out" >&2; fail "$name: the game exited with an error"; }
  [ -s "$work/$name.png" ] || fail "$name: no screenshot was written"
}
run package "$game"
run demo "$game" --demo
dotnet build src/Torvane.Desktop -c Release --nologo -v:q
run reference "$PWD/src/Torvane.Desktop/bin/Release/net10.0/Torvane.Desktop"

if grep -q '\[error\]' "$work/data-package/torvane.log"; then
  grep '\[error\]' "$work/data-package/torvane.log" >&2
  fail "the packaged game logged errors"
fi

size=$(identify -format '%w %h' "$work/package.png")
[ "$size" = "$(identify -format '%w %h' "$work/reference.png")" ] || fail "the picture is $size, the source tree's is not"
read -r width height <<<"$size"
pixels=$((width * height))
colours=$(identify -format '%k' "$work/package.png")
# compare prints the count of differing pixels and exits 1 when there are any.
from_reference=$(compare -metric AE -fuzz 2% "$work/package.png" "$work/reference.png" null: 2>&1 || true)
from_demo=$(compare -metric AE -fuzz 2% "$work/package.png" "$work/demo.png" null: 2>&1 || true)
echo "Package check: ${width}x${height}, $colours colours, $from_reference pixels off the source build's menu, $from_demo off the demo."
[ "$colours" -ge 16 ] || fail "the picture is blank ($colours colours)"
[ "$from_reference" -le $((pixels / 100)) ] || fail "the picture is not the menu the source tree draws ($from_reference pixels differ)"
[ "$from_demo" -ge $((pixels / 10)) ] || fail "the picture is the demo scene"
echo "Package check passed: torvane-$version-linux-x64.tar.gz starts on its menu."
