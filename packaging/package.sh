#!/usr/bin/env bash
# Builds the player packages: a self-contained, ReadyToRun build of the game per platform (no .NET needed
# on the player's machine), each with its native libraries and data/.
#
#   packaging/package.sh [RID ...]      default: linux-x64 win-x64 osx-arm64 osx-x64
#
# Writes dist/crumple-zone-VERSION-RID.tar.gz (Linux, macOS; the Linux one has install.sh, the menu entry
# and the icon) and dist/crumple-zone-VERSION-win-x64.zip. OUT=DIR writes them elsewhere; ARTIFACTS=DIR
# keeps the build's intermediate files there instead of beside the projects.
set -euo pipefail
root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
out=${OUT:-$root/dist}
mkdir -p "$out"
out=$(cd "$out" && pwd)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -n 1)
[ -n "$version" ] || { echo "package.sh: no <Version> in Directory.Build.props" >&2; exit 1; }
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
artifacts=()
[ -n "${ARTIFACTS:-}" ] && artifacts=(--artifacts-path "$ARTIFACTS")

for rid in "${rids[@]}"; do
  case "$rid" in linux-x64|win-x64|osx-arm64|osx-x64) ;; *) echo "package.sh: no package for '$rid'" >&2; exit 2 ;; esac
  name=crumple-zone-$version-$rid
  dir=$stage/$name
  echo "== $name"
  # The same command a developer types (ReadyToRun is on for every runtime-specific publish).
  dotnet publish "$root/src/Desktop" -c Release -r "$rid" --self-contained true -o "$dir" "${artifacts[@]}" -nologo -v quiet
  [ -d "$dir/data" ] || { echo "package.sh: $name has no data/ folder" >&2; exit 1; }
  printf '%s\n' "$version" > "$dir/VERSION"
  case "$rid" in
    linux-*)
      cp "$root/packaging/linux/crumple-zone.desktop" "$root/packaging/linux/crumple-zone.svg" "$dir/"
      install -m 755 "$root/packaging/linux/install.sh" "$dir/install.sh"
      tar -C "$stage" -czf "$out/$name.tar.gz" "$name"
      echo "   $out/$name.tar.gz" ;;
    osx-*)
      tar -C "$stage" -czf "$out/$name.tar.gz" "$name"
      echo "   $out/$name.tar.gz" ;;
    win-*)
      rm -f "$out/$name.zip"
      (cd "$stage" && zip -qr "$out/$name.zip" "$name")
      echo "   $out/$name.zip" ;;
  esac
done
