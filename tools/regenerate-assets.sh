#!/usr/bin/env bash
# Regenerates every generated file under assets/ (part artwork and the part table, interface pictures, power type
# art, splash clip, window icon, music) and the content server's sample content (tools/ContentServer/SampleContent)
# with the generators in tools/.
#
#   tools/regenerate-assets.sh                 rewrites assets/ and the sample content in place
#   tools/regenerate-assets.sh --out DIR       writes into DIR instead, laid out like assets/, and the sample content
#                                              into DIR/SampleContent
#   tools/regenerate-assets.sh --check         writes into a scratch folder and fails, naming every generated file
#                                              that differs from the committed one (or is missing, or is stale)
#   --no-build                                 use the tools as the last `dotnet build` left them
#   -c CONFIG                                  build configuration (Debug by default)
set -uo pipefail
repo=$(cd "$(dirname "$0")/.." && pwd)
out="$repo/assets"
server_out="$repo/tools/ContentServer/SampleContent"
check=0
build=1
config=Debug
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out=$(mkdir -p "$2" && cd "$2" && pwd); server_out="$out/SampleContent"; shift 2 ;;
    --check) check=1; shift ;;
    --no-build) build=0; shift ;;
    -c) config="$2"; shift 2 ;;
    *) echo "unknown option $1 (see the header of $0)" >&2; exit 2 ;;
  esac
done

scratch=""
if [ "$check" = 1 ]; then
  scratch=$(mktemp -d)
  out="$scratch/assets"
  server_out="$scratch/SampleContent"
  mkdir -p "$out"
fi
previews=$(mktemp -d)
cleanup() { rm -rf "$previews"; [ -n "$scratch" ] && rm -rf "$scratch"; }
trap cleanup EXIT

run() {
  local project=$1; shift
  if [ "$build" = 1 ]; then
    dotnet build "$repo/tools/$project" -c "$config" -v quiet -nologo >/dev/null || { echo "building tools/$project failed" >&2; exit 1; }
  fi
  # Run from the checkout so tools that look for it find it; every output path is passed explicitly.
  (cd "$repo" && dotnet run --project "tools/$project" --no-build -c "$config" -- "$@") >/dev/null \
    || { echo "tools/$project failed" >&2; exit 1; }
}

run ArtGen --assets "$out"
run ArtGen --server-content "$server_out"
run UiArtGen --assets "$out" --preview "$previews"
run MusicGen --out "$out/Resources/Audio/music.wav"

if [ "$check" = 0 ]; then
  echo "generated assets written to $out, the sample content to $server_out"
  exit 0
fi

# Written by hand, yet shipped in a folder the generators own: the policy page in the packaged data folder.
handwritten=" StreamingAssets/terms.html "

# Compare every generated file with the committed one. The folders the generators own outright must hold nothing
# else, so a file left behind after its part was removed from a generator, or drawn by hand, counts as a difference.
differ=()
while IFS= read -r -d '' file; do
  rel=${file#"$out/"}
  cmp -s "$file" "$repo/assets/$rel" || differ+=("assets/$rel")
done < <(find "$out" -type f -print0 | sort -z)
for owned in Resources/AvatarAssets Resources/AvatarAssetNavIcons Resources/UI Resources/GamePage StreamingAssets icon; do
  while IFS= read -r -d '' file; do
    rel=${file#"$repo/assets/"}
    [ -f "$out/$rel" ] || [[ "$handwritten" == *" $rel "* ]] || differ+=("assets/$rel (no generator makes it)")
  done < <(find "$repo/assets/$owned" -type f -print0 2>/dev/null | sort -z)
done

# The sample content is made by ArtGen alone, so its folder must hold exactly what the generator writes.
sample="$repo/tools/ContentServer/SampleContent"
while IFS= read -r -d '' file; do
  rel=${file#"$server_out/"}
  cmp -s "$file" "$sample/$rel" || differ+=("tools/ContentServer/SampleContent/$rel")
done < <(find "$server_out" -type f -print0 | sort -z)
while IFS= read -r -d '' file; do
  rel=${file#"$sample/"}
  [ -f "$server_out/$rel" ] || differ+=("tools/ContentServer/SampleContent/$rel (no generator makes it)")
done < <(find "$sample" -type f -print0 2>/dev/null | sort -z)

if [ ${#differ[@]} -gt 0 ]; then
  echo "generated assets differ from their generators (${#differ[@]} files):"
  printf '  %s\n' "${differ[@]}"
  echo "run tools/regenerate-assets.sh and commit the result, or change the generator instead of the file"
  exit 1
fi
echo "generated assets match their generators ($(find "$out" "$server_out" -type f | wc -l) files)"
